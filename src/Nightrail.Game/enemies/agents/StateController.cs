namespace Nightrail.Game;

/// <summary>One named state of an agent. Entering and leaving do nothing here; an agent's own states fill them in.</summary>
public class StateController : Behaviour
{
    public int idState;
    public string nameState = "";

    /// <summary>Entering the state.</summary>
    public virtual void ExecuteState() { }

    /// <summary>Leaving the state.</summary>
    public virtual void StopState() { }
}

/// <summary>Standing still.</summary>
public class Idle : StateController;

/// <summary>Walking a round of waypoints.</summary>
public class Patrol : StateController;

/// <summary>At the edge of what the agent may reach.</summary>
public class Edge : StateController;

/// <summary>Something caught the agent's attention.</summary>
public class Alert : StateController;

/// <summary>A thing in an agent's way; the agent decides what to do about it.</summary>
public class ObstacleController : Behaviour;
