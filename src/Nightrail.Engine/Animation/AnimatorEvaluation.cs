/*
 * Runs one evaluation of the animator, from parameter values to bone transforms. Evaluate binds
 * the bones if needed, resets the working pose to rest, and then takes the layers in order:
 * Advance moves their times, Transitions may start or end a fade, and ComposeLayer blends the
 * result over the layers below. Only then are the bones written, root motion handed out and
 * collected events fired. The pose arrays, root totals, event list and blend weights are shared
 * scratch fields, so evaluations of one animator must not overlap.
 */
using System.Numerics;

namespace Nightrail.Engine;

public sealed partial class Animator
{
    private bool bound;
    private Transform[] bones = [];
    /// <summary>
    /// The bones' local transforms as they stood when Bind ran; they fill in whatever the clips do
    /// not animate.
    /// </summary>
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restEuler = [];
    private Vector3[] pose = [];
    private Quaternion[] poseRotation = [];
    private Vector3[] layerPos = [];
    /// <summary>
    /// Weighted sums of quaternions, kept as plain vectors until ComposeLayer normalises them.
    /// </summary>
    private Vector4[] layerRot = [];
    private float[] layerPosWeight = [], layerRotWeight = [];
    private bool[][] layerMask = [];
    /// <summary>
    /// For each clip, the index in bones of each of its tracks, or -1 where no such bone was found.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> clipBones = new();
    /// <summary>
    /// Scratch for one blend tree at a time: MotionLength and SampleState both overwrite it, so
    /// weights must be used before either runs again.
    /// </summary>
    private float[] blendWeights = new float[8];
    private Vector3 rootTravel;
    private float rootYaw;
    private readonly List<AnimationEvent> firing = new(8);

    /// <summary>Finds the animated bones again (after bones were added or renamed).</summary>
    public void Rebind() => bound = false;

    /// <summary>
    /// Collects the clips of the states listed in each layer and looks up their bones by name.
    /// SampleClip expects every clip it plays in clipBones, so call Rebind after giving a state a
    /// new clip.
    /// </summary>
    private void Bind()
    {
        bound = true;
        clipBones.Clear();
        var names = new List<string>();
        var clips = new List<AnimationClip>();
        foreach (var layer in controllerValue!.layers)
            foreach (var s in layer.states) CollectClips(s.motion, clips);
        foreach (var clip in clips)
            foreach (var b in clip.Bones)
                if (!names.Contains(b.bone)) names.Add(b.bone);

        var found = new List<Transform>();
        var foundNames = new List<string>();
        foreach (var n in names)
        {
            var t = FindBone(transform, n);
            if (t is null) continue;
            found.Add(t);
            foundNames.Add(n);
        }
        bones = found.ToArray();
        int count = bones.Length;
        restPosition = new Vector3[count];
        restRotation = new Quaternion[count];
        restEuler = new Vector3[count];
        pose = new Vector3[count];
        poseRotation = new Quaternion[count];
        layerPos = new Vector3[count];
        layerRot = new Vector4[count];
        layerPosWeight = new float[count];
        layerRotWeight = new float[count];
        for (int i = 0; i < count; i++)
        {
            restPosition[i] = bones[i].localPosition;
            restRotation[i] = bones[i].localRotation;
            restEuler[i] = ToSignedEuler(bones[i].localRotation);
        }
        foreach (var clip in clips)
        {
            if (clipBones.ContainsKey(clip)) continue;
            var map = new int[clip.Bones.Count];
            // IndexOf gives -1 for a bone missing below this object, and SampleClip skips that
            // track.
            for (int k = 0; k < map.Length; k++) map[k] = foundNames.IndexOf(clip.Bones[k].bone);
            clipBones[clip] = map;
        }
        layerMask = new bool[layerStates.Length][];
        for (int l = 0; l < layerStates.Length; l++)
        {
            var mask = layerStates[l].Layer.mask;
            layerMask[l] = new bool[count];
            for (int i = 0; i < count; i++) layerMask[l][i] = mask is null || mask.Contains(foundNames[i]);
        }
    }

    private void CollectClips(Motion? m, List<AnimationClip> into)
    {
        switch (m)
        {
            case AnimationClip c: if (!into.Contains(c)) into.Add(c); break;
            case BlendTree1D b:
                foreach (var (clip, _) in b.Children) CollectClips(clip, into);
                // Grows the shared buffer to the largest tree, since the weights are taken as a
                // slice of it.
                if (b.Children.Count > blendWeights.Length) blendWeights = new float[b.Children.Count];
                break;
            case BlendTree2D b:
                foreach (var (clip, _) in b.Children) CollectClips(clip, into);
                if (b.Children.Count > blendWeights.Length) blendWeights = new float[b.Children.Count];
                break;
        }
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, so the first match wins when names
    /// repeat.
    /// </summary>
    private static Transform? FindBone(Transform root, string name)
    {
        if (root.gameObject.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
        {
            var found = FindBone(root.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    private static Vector3 ToSignedEuler(Quaternion q)
    {
        var e = Rotation.ToEuler(q);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
        // Brings angles above 180 to the negative side: 350 becomes -10, while 180 stays.
        static float Signed(float a) => a > 180f ? a - 360f : a;
    }

    // ---------------------------------------------------------------- the frame

    internal void Evaluate(float dt)
    {
        if (controllerValue is null || layerStates.Length == 0) return;
        if (!bound) Bind();
        dt *= speed;
        rootTravel = Vector3.Zero;
        rootYaw = 0f;
        firing.Clear();
        // Starting from rest each frame keeps the last frame's pose from leaking in. A bone that
        // no playing clip moves therefore returns to rest, and changes made to it elsewhere are
        // overwritten.
        for (int i = 0; i < bones.Length; i++)
        {
            pose[i] = restPosition[i];
            poseRotation[i] = restRotation[i];
        }

        for (int l = 0; l < layerStates.Length; l++)
        {
            var ls = layerStates[l];
            Advance(ls, dt);
            Transitions(ls);
            ComposeLayer(l, ls);
        }
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].localPosition = pose[i];
            bones[i].localRotation = poseRotation[i];
        }

        // Turned to world space with the object's rotation before HandRootMotion can change that
        // rotation.
        deltaPosition = Vector3.Transform(rootTravel, transform.rotation);
        deltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rootYaw * Rotation.Deg2Rad);
        HandRootMotion();
        FireEvents();
    }

    private void Advance(AnimatorLayerState ls, float dt)
    {
        if (ls.Current is { } cur)
        {
            // Events fire when their time is after the previous time, so a fresh state steps back
            // a hair: starting at 0, the previous time is -0.000001 and an event at 0 still fires.
            ls.CurrentPrevious = ls.CurrentFresh ? ls.CurrentTime - 1e-6f : ls.CurrentTime;
            // Times count passes, not seconds: 0.1 s of a 2 s clip at speed 1 adds 0.05.
            ls.CurrentTime += dt * StateSpeed(cur) / MotionLength(cur);
            ls.CurrentFresh = false;
        }
        if (ls.Next is { } next)
        {
            ls.NextPrevious = ls.NextFresh ? ls.NextTime - 1e-6f : ls.NextTime;
            ls.NextTime += dt * StateSpeed(next) / MotionLength(next);
            ls.NextFresh = false;
            // The fade runs on the animator's speed but not on the state's own speed.
            ls.FadeElapsed += dt;
        }
    }

    private float StateSpeed(AnimatorState s) => s.speed * (s.speedParameter is null ? 1f : Value(s.speedParameter));

    /// <summary>
    /// Starts at most one transition per layer and evaluation, and none while a fade is unfinished.
    /// Any-state transitions are tried before the state's own, each list in order, so the first
    /// that is allowed wins.
    /// </summary>
    private void Transitions(AnimatorLayerState ls)
    {
        if (ls.InTransition)
        {
            if (ls.FadeElapsed < ls.FadeDuration) return;
            // The fade is over: from this frame on only the destination plays.
            ls.FinishFade();
        }
        var cur = ls.Current;
        if (cur is null) return;
        foreach (var t in ls.Layer.anyStateTransitions)
            if ((t.canTransitionToSelf || t.destination != cur) && Allowed(t, ls)) { Take(t, ls); return; }
        foreach (var t in cur.transitions)
            if (Allowed(t, ls)) { Take(t, ls); return; }
    }

    private bool Allowed(AnimatorTransition t, AnimatorLayerState ls)
    {
        if (t.hasExitTime)
        {
            float e = t.exitTime, now = ls.CurrentTime, before = ls.CurrentPrevious;
            // Blend trees and states without motion count as looping. For an exit time of 0.75,
            // going from 1.70 to 1.80 gives floors 0 and 1, so it is due; going on from 1.80 to
            // 1.85 gives 1 and 1, so it is not. Conditions that fail on that frame must wait for
            // the next pass.
            bool loops = ls.Current!.motion is not AnimationClip c || c.loop;
            // A looping state may leave each time it passes its exit point; a one-shot once it is past it.
            bool due = e >= 1f || !loops ? now >= e : MathF.Floor(now - e) > MathF.Floor(before - e);
            if (!due) return false;
        }
        foreach (var c in t.conditions)
        {
            float v = Value(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Layers are evaluated in order, so a trigger used up here already reads 0 for the layers
    /// after this one.
    /// </summary>
    private void Take(AnimatorTransition t, AnimatorLayerState ls)
    {
        // A trigger is used up by the transition it fires.
        foreach (var c in t.conditions)
            if (parameterIndex.TryGetValue(c.parameter, out int i) && parameterTypes[i] == AnimatorParameterType.Trigger) values[i] = 0f;
        ls.BeginFade(t.destination, t.duration, t.offset);
    }

    /// <summary>
    /// Seconds one pass takes. A blend tree averages its clips by weight: 1 s at 0.25 and 0.6 s at
    /// 0.75 give 0.7 s, so its children share one normalised time and stay in step. The small
    /// minimum keeps Advance from dividing by zero when the weights are all zero. Without a motion
    /// a pass lasts one second.
    /// </summary>
    private float MotionLength(AnimatorState? s)
    {
        switch (s?.motion)
        {
            case AnimationClip c: return c.length;
            case BlendTree1D b:
            {
                var w = blendWeights.AsSpan(0, b.Children.Count);
                b.Weights(Value(b.parameter), w);
                float len = 0f;
                for (int i = 0; i < w.Length; i++) len += w[i] * b.Children[i].clip.length;
                return MathF.Max(len, 1e-4f);
            }
            case BlendTree2D b:
            {
                var w = blendWeights.AsSpan(0, b.Children.Count);
                b.Weights(new Vector2(Value(b.parameterX), Value(b.parameterY)), w);
                float len = 0f;
                for (int i = 0; i < w.Length; i++) len += w[i] * b.Children[i].clip.length;
                return MathF.Max(len, 1e-4f);
            }
            default: return 1f;
        }
    }
}
