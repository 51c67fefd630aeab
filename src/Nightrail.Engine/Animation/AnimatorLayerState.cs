namespace Nightrail.Engine;

/// <summary>Where one layer of one animator is: its state and time, and the cross-fade in progress.</summary>
internal sealed class AnimatorLayerState(AnimatorControllerLayer layer)
{
    public readonly AnimatorControllerLayer Layer = layer;
    public float Weight = layer.defaultWeight;
    public AnimatorState? Current = layer.defaultState;
    public float CurrentTime, CurrentPrevious;
    public AnimatorState? Next;
    public float NextTime, NextPrevious;
    public float FadeElapsed, FadeDuration;

    /// <summary>True until the state has been evaluated once, so that events at its very start fire.</summary>
    public bool CurrentFresh = true, NextFresh;

    public bool InTransition => Next is not null;

    public float FadeWeight => Next is null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public void Enter(AnimatorState state, float normalizedTime)
    {
        Current = state;
        CurrentTime = CurrentPrevious = normalizedTime;
        CurrentFresh = true;
        Next = null;
    }

    public void BeginFade(AnimatorState to, float duration, float offset)
    {
        if (duration <= 0f)
        {
            Enter(to, offset);
            return;
        }
        Next = to;
        NextTime = NextPrevious = offset;
        NextFresh = true;
        FadeElapsed = 0f;
        FadeDuration = duration;
    }

    public void FinishFade()
    {
        Current = Next;
        CurrentTime = NextTime;
        CurrentPrevious = NextPrevious;
        CurrentFresh = NextFresh;
        Next = null;
    }
}
