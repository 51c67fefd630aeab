namespace Nightrail.Game;

/// <summary>Pins a navigation agent to a pose: the agent stops moving and turning its object, and both follow the pose.</summary>
public sealed class AgentPos : Behaviour
{
    public NavAgent? agent;
    public Transform? target;

    protected override void Start() => Release();

    protected override void Update()
    {
        Release();
        if (!agent.Exists() || !target.Exists()) return;
        agent.nextPosition = target.position;
        transform.eulerAngles = target.eulerAngles;
    }

    private void Release()
    {
        if (!agent.Exists()) return;
        agent.updatePosition = false;
        agent.updateRotation = false;
    }
}
