/*
 * Turns the states of a layer into a pose, root travel and due events. ComposeLayer samples the
 * current state and the fade's destination into weighted sums, then blends those over the pose
 * left by the layers below. SampleState splits a blend tree into clips, and SampleClip adds each
 * clip's bones, root motion and events. Times are normalised, and each step covers the span from
 * the previous time to the present one, so Advance must have run first.
 */
using System.Numerics;

namespace Nightrail.Engine;

public sealed partial class Animator
{
    private void ComposeLayer(int layerIndex, AnimatorLayerState ls)
    {
        Array.Clear(layerPos);
        Array.Clear(layerRot);
        Array.Clear(layerPosWeight);
        Array.Clear(layerRotWeight);
        float fade = ls.FadeWeight;
        bool baseLayer = layerIndex == 0;
        if (ls.Current is { } cur) SampleState(cur, ls.CurrentPrevious, ls.CurrentTime, 1f - fade, baseLayer);
        if (ls.Next is { } next) SampleState(next, ls.NextPrevious, ls.NextTime, fade, baseLayer);

        float layerWeight = baseLayer ? 1f : ls.Weight;
        // Comes after sampling, so a layer with no weight still collects its events.
        if (layerWeight <= 0f) return;
        var mask = layerMask[layerIndex];
        for (int i = 0; i < bones.Length; i++)
        {
            if (!mask[i]) continue;
            float pw = layerPosWeight[i];
            if (pw > 0f)
            {
                // Whatever weight the layer's clips leave is filled by the pose underneath.
                var p = layerPos[i] + pose[i] * MathF.Max(0f, 1f - pw);
                // With a clip value of 4 at weight 0.25 over a pose of 2, p is 1 + 1.5 = 2.5.
                // Dividing by the weight matters only when the weights add up to more than 1.
                pose[i] = Vector3.Lerp(pose[i], p / MathF.Max(pw, 1f), layerWeight);
            }
            float rw = layerRotWeight[i];
            if (rw > 0f)
            {
                var under = poseRotation[i];
                // The quaternions q and -q are the same rotation but cancel in a sum, so the pose
                // underneath is flipped to the side of the layer's sum first.
                var sum = layerRot[i] + Aligned(under, layerRot[i]) * MathF.Max(0f, 1f - rw);
                var q = Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
                poseRotation[i] = layerWeight >= 1f ? q : Quaternion.Normalize(Quaternion.Lerp(under, q, layerWeight));
            }
        }
    }

    private static Vector4 Aligned(Quaternion q, Vector4 reference)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        return Vector4.Dot(v, reference) < 0f ? -v : v;
    }

    private void SampleState(AnimatorState state, float before, float now, float weight, bool baseLayer)
    {
        // Also skips events and root motion. A fade's destination has weight 0 in the frame that
        // starts it and stays fresh, so its opening events wait for the next frame.
        if (weight <= 0f) return;
        switch (state.motion)
        {
            case AnimationClip clip:
                SampleClip(clip, before, now, weight, baseLayer, fireEvents: true);
                break;
            case BlendTree1D b:
            {
                var w = blendWeights.AsSpan(0, b.Children.Count);
                b.Weights(Value(b.parameter), w);
                SampleChildren1D(b, w, before, now, weight, baseLayer);
                break;
            }
            case BlendTree2D b:
            {
                var w = blendWeights.AsSpan(0, b.Children.Count);
                b.Weights(new Vector2(Value(b.parameterX), Value(b.parameterY)), w);
                SampleChildren2D(b, w, before, now, weight, baseLayer);
                break;
            }
        }
    }

    private void SampleChildren1D(BlendTree1D b, Span<float> w, float before, float now, float weight, bool baseLayer)
    {
        // Only the clip that weighs most fires its events, so that a walk-run blend does not step twice.
        int dominant = 0;
        // On a tie the earlier child stays dominant.
        for (int i = 1; i < w.Length; i++) if (w[i] > w[dominant]) dominant = i;
        for (int i = 0; i < w.Length; i++)
            if (w[i] > 0f) SampleClip(b.Children[i].clip, before, now, weight * w[i], baseLayer, i == dominant);
    }

    private void SampleChildren2D(BlendTree2D b, Span<float> w, float before, float now, float weight, bool baseLayer)
    {
        int dominant = 0;
        for (int i = 1; i < w.Length; i++) if (w[i] > w[dominant]) dominant = i;
        for (int i = 0; i < w.Length; i++)
            if (w[i] > 0f) SampleClip(b.Children[i].clip, before, now, weight * w[i], baseLayer, i == dominant);
    }

    /// <summary>Adds one clip's pose at normalised time <paramref name="now"/> with <paramref name="weight"/>, its root travel since <paramref name="before"/>, and its events in between.</summary>
    private void SampleClip(AnimationClip clip, float before, float now, float weight, bool baseLayer, bool fireEvents)
    {
        float t = LocalTime(clip, now);
        var map = clipBones[clip];
        var curves = clip.Bones;
        for (int k = 0; k < map.Length; k++)
        {
            int bi = map[k];
            if (bi < 0) continue;
            var bc = curves[k];
            if (bc.HasPosition)
            {
                // Axes without a curve keep their rest value, as the whole vector is weighted.
                var rest = restPosition[bi];
                var p = new Vector3(bc.positionX?.Evaluate(t) ?? rest.X, bc.positionY?.Evaluate(t) ?? rest.Y, bc.positionZ?.Evaluate(t) ?? rest.Z);
                layerPos[bi] += p * weight;
                layerPosWeight[bi] += weight;
            }
            if (bc.HasRotation)
            {
                var e = restEuler[bi];
                var q = Rotation.Euler(bc.rotationX?.Evaluate(t) ?? e.X, bc.rotationY?.Evaluate(t) ?? e.Y, bc.rotationZ?.Evaluate(t) ?? e.Z);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                var rr = restRotation[bi];
                // Puts each sample on the same side as the rest rotation, so that samples from
                // different clips add up instead of cancelling.
                if (Vector4.Dot(v, new Vector4(rr.X, rr.Y, rr.Z, rr.W)) < 0f) v = -v;
                layerRot[bi] += v * weight;
                layerRotWeight[bi] += weight;
            }
        }
        // Only the first layer moves the object; the layers above add pose and events.
        if (baseLayer && clip.HasRootMotion) AddRootMotion(clip, before, now, weight);
        if (fireEvents && clip.Events.Count > 0) CollectEvents(clip, before, now);
    }

    private static float LocalTime(AnimationClip clip, float normalized)
    {
        if (!clip.loop) return Math.Clamp(normalized, 0f, 1f) * clip.length;
        // Keeps the fraction of the pass: 2.25 gives 0.25, -0.25 gives 0.75, and exactly 1 gives
        // the start.
        float f = normalized - MathF.Floor(normalized);
        return f * clip.length;
    }

    private void AddRootMotion(AnimationClip clip, float before, float now, float weight)
    {
        // Time that stands still or runs backwards gives no root motion.
        if (now <= before) return;
        Vector3 travel;
        float turn;
        if (!clip.loop)
        {
            // Clamping both ends means a finished one-shot adds no more travel.
            float a = Math.Clamp(before, 0f, 1f) * clip.length, b = Math.Clamp(now, 0f, 1f) * clip.length;
            travel = Root(clip, b) - Root(clip, a);
            turn = Yaw(clip, b) - Yaw(clip, a);
        }
        else
        {
            // Across a loop the clip starts over from its first root key: add the whole cycles in between.
            float cycles = MathF.Floor(now) - MathF.Floor(before);
            float a = LocalTime(clip, before), b = LocalTime(clip, now);
            // For a root that goes evenly from 0 to 2, a step from 0.9 to 1.1 gives 0.2 - 1.8 + 2
            // * 1 = 0.4, the distance really covered.
            travel = Root(clip, b) - Root(clip, a) + (Root(clip, clip.length) - Root(clip, 0f)) * cycles;
            turn = Yaw(clip, b) - Yaw(clip, a) + (Yaw(clip, clip.length) - Yaw(clip, 0f)) * cycles;
        }
        rootTravel += travel * weight;
        rootYaw += turn * weight;
    }

    private static Vector3 Root(AnimationClip c, float t) =>
        new(c.rootX?.Evaluate(t) ?? 0f, c.rootY?.Evaluate(t) ?? 0f, c.rootZ?.Evaluate(t) ?? 0f);

    private static float Yaw(AnimationClip c, float t) => c.rootYaw?.Evaluate(t) ?? 0f;

    private void CollectEvents(AnimationClip clip, float before, float now)
    {
        if (now <= before) return;
        var events = clip.Events;
        if (!clip.loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].time / clip.length;
                // The start is excluded and the end included, so an event exactly on a frame's
                // time fires in that frame and not again in the next.
                if (at > before && at <= now) firing.Add(events[i]);
            }
            return;
        }
        // Every pass of the loop between the two times, each event at most once per pass.
        for (float cycle = MathF.Floor(before); cycle <= MathF.Floor(now); cycle++)
            for (int i = 0; i < events.Count; i++)
            {
                float at = cycle + events[i].time / clip.length;
                // For an event at time 0 and a step from 0.9 to 3.1, cycles 1, 2 and 3 match, so
                // it fires three times.
                if (at > before && at <= now) firing.Add(events[i]);
            }
    }
}
