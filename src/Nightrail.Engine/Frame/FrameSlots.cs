namespace Nightrail.Engine;

/// <summary>Delivers received room messages between frames, one at a time (frame step 1).</summary>
public interface INetworkSlot
{
    void Deliver();
}

/// <summary>Simulates one physics step and reports trigger exits and enters (inside frame step 2).</summary>
public interface IPhysicsSlot
{
    void Simulate(float stepSeconds);
}

/// <summary>Takes this frame's input snapshot and dispatches pointer events to the UI (frame step 3).</summary>
public interface IInputSlot
{
    void Poll(World world);
}

/// <summary>Evaluates animators, hands root motion to their objects and fires animation events (frame step 6).</summary>
public interface IAnimationSlot
{
    void Animate(World world, float deltaSeconds);
}

/// <summary>Draws the frame (frame step 8; only the desktop executable has one).</summary>
public interface IRenderSlot
{
    void Render(World world);
}
