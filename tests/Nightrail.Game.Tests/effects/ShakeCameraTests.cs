/*
 * Drives a camera shaker by sending it shake payloads, stepping the world frame by frame and
 * reading the local angles of its node. A Bed boots the game and hangs the shaker under a rig;
 * Tilt then builds a payload and Send passes it to the event hub, where the id decides whether the
 * shaker reacts. The Bed has to exist before Send, because the hub is reached through a static
 * that is read at the call. The fall-off tests leave the hub out: FallOff writes the distance
 * settings straight into the shaker, and ModifyByDistance or EvaluateCurve is called on it.
 */
namespace Nightrail.Game.Tests.effects;

public class ShakeCameraTests
{
    /// <summary>
    /// Both the shaker in Bed and the payloads from Tilt use this id, so they match by default; a
    /// test that wants a miss sends Id + 1.
    /// </summary>
    private const int Id = 7;

    /// <summary>
    /// Owns the booted world, so each test holds it in a using declaration and the world ends with
    /// the test.
    /// </summary>
    private sealed class Bed : IDisposable
    {
        private readonly GameTestWorld inner = new();

        public Bed(TypeShake type = TypeShake.OneShot, Vector3 restRotation = default)
        {
            inner.BootToGame();
            var rig = new GameObject("rig");
            var node = new GameObject("shake");
            node.transform.SetParent(rig.transform, false);
            // Set before the shaker is added, so it counts as the rest pose. A rotation given to
            // the node after construction counts as being off rest, which the return-to-rest test
            // relies on.
            node.transform.localEulerAngles = restRotation;
            Shaker = node.AddComponent<ShakeCamera>(s =>
            {
                s.id = Id;
                s.typeShake = type;
            });
        }

        public ShakeCamera Shaker { get; }
        public Transform Node => Shaker.transform;
        public void Step(int frames = 1) => inner.Step(frames);
        /// <summary>
        /// Counts 60 frames to the second and rounds to whole frames: 0.35 s is 21 frames, and 0.07
        /// s is 4.2, so 4. Times that are no multiple of a frame come out slightly short or long.
        /// </summary>
        public void Seconds(float s) => inner.Step((int)MathF.Round(s * 60f));
        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Builds a new payload on each call, so a test may alter its id, axis or fade without touching
    /// another. The curve is 0 at both ends and 1 halfway, so the tilt reaches max after half the
    /// duration: 0.25 s, or frame 15, with the default.
    /// </summary>
    private static Parametros Tilt(float max, float duration = 0.5f, ShakeMode mode = ShakeMode.Important, bool randomSign = false) => new()
    {
        nameId = "tilt",
        duracion = duration,
        idCameraShake = Id,
        shakeMode = mode,
        RotationCurve = [new RotationShake { typeCurve = TypeCurve.RotationX, MaxAngle = max, RandomizeSing = randomSign, curve = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0)) }],
    };

    private static void Send(Parametros p) => ManageEvent.eventos!.shake.Invoke(p.GetParametros(), p.idCameraShake);

    /// <summary>
    /// Turns the angle read back, which may lie just under 360, into a signed one: 350 becomes -10.
    /// Without this a small upward tilt would look like almost a full turn.
    /// </summary>
    private static float Pitch(Transform t) => Mathf.DeltaAngle(0f, t.localEulerAngles.X);

    [Theory]
    [InlineData(false)] // through the hub
    [InlineData(true)]  // handed to the shaker as a plain array, as a scene action would
    public void A_one_shot_tilts_to_its_amplitude_at_mid_pass_and_is_exactly_at_rest_after(bool direct)
    {
        using var bed = new Bed();
        var tilt = Tilt(5f);
        object[] payload = tilt.GetParametros();
        // Both rows use the same payload layout and id, so the outcome must not depend on the way
        // in.
        if (direct) bed.Shaker.Shake(payload, Id);
        else Send(tilt);
        float peak = 0f;
        // Thirty frames are the whole 0.5 s pass, so the peak near frame 15 falls inside the loop.
        for (int i = 0; i < 30; i++)
        {
            bed.Step();
            peak = MathF.Max(peak, Pitch(bed.Node));
        }
        Assert.Equal(5f, peak, 1);
        // 21 more frames carry it well past the end of the pass. The pose is then compared with
        // exact zero, so a leftover of the last curve sample would fail.
        bed.Seconds(0.35f);
        Assert.Equal(Vector3.Zero, bed.Node.localEulerAngles);
        Assert.Equal(Vector3.Zero, bed.Node.localPosition);
    }

    [Fact]
    public void Another_id_or_a_curve_without_amplitude_moves_nothing()
    {
        using var bed = new Bed();
        var other = Tilt(5f);
        other.idCameraShake = Id + 1;
        Send(other);
        // This one does reach the shaker, but an amplitude of 0 multiplies the whole curve to
        // nothing.
        Send(Tilt(0f));
        // 18 frames end just after the mid-pass peak, while a wrongly accepted tilt would still be
        // clearly visible.
        bed.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, bed.Node.localEulerAngles);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(12.5f, 0.5f)]
    [InlineData(20f, 0f)]
    [InlineData(25f, 0f)]
    public void The_shake_fades_with_the_distance_from_its_source(float distance, float strength)
    {
        using var bed = new Bed();
        var source = new GameObject("source").transform;
        // The offset runs along one axis, so the row's distance is the true distance. With limits
        // 5 and 20, 12.5 lies halfway and leaves half of the 10 degrees.
        source.position = bed.Node.position + new Vector3(distance, 0, 0);
        var p = Tilt(10f);
        p.UsingDistance = new DistanceSetting { useDistance = true, MinDistance = 5f, MaxDistance = 20f, pos = source };
        Send(p);
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            bed.Step();
            peak = MathF.Max(peak, MathF.Abs(Pitch(bed.Node)));
        }
        Assert.Equal(10f * strength, peak, 1);
    }

    [Fact]
    public void A_continuous_shake_fades_in_loops_and_fades_out_on_end_shake_then_rests()
    {
        using var bed = new Bed(TypeShake.Continue);
        Send(Tilt(4f, duration: 0.25f));
        // Send only starts the shake; the fade stays at 0 until frames pass.
        Assert.Equal(0f, bed.Shaker.fade);
        bed.Seconds(0.5f);
        Assert.Equal(1f, bed.Shaker.fade);
        // Sixty frames are four passes of 0.25 s, so still shaking here means that the curve
        // loops.
        bed.Seconds(1f);
        Assert.True(bed.Shaker.isShaking);

        // An unimportant shake does not interrupt it.
        var minor = Tilt(1f, mode: ShakeMode.NotImportant);
        // Moved to another axis so that HasCurve can tell the two shakes apart; on the X axis the
        // running one would hide the answer.
        minor.RotationCurve[0].typeCurve = TypeCurve.RotationZ;
        Send(minor);
        Assert.False(bed.Shaker.HasCurve(TypeCurve.RotationZ));

        // The empty argument list gives no fade-out time, so the shaker uses its own. The flag
        // goes up at once, the fade is partial after 9 frames and done by 21, when both flags
        // drop.
        ManageEvent.eventos!.endShake.Invoke([], Id);
        Assert.True(bed.Shaker.endShake);
        bed.Seconds(0.15f);
        Assert.InRange(bed.Shaker.fade, 0.05f, 0.95f);
        bed.Seconds(0.2f);
        Assert.Equal(0f, bed.Shaker.fade);
        Assert.False(bed.Shaker.isShaking);
        Assert.False(bed.Shaker.endShake);
        bed.Seconds(0.25f);
        Assert.Equal(Vector3.Zero, bed.Node.localEulerAngles);
    }

    [Fact]
    public void An_important_shake_replaces_a_running_continuous_one()
    {
        using var bed = new Bed(TypeShake.Continue);
        Send(Tilt(4f, duration: 0.25f));
        bed.Seconds(1f);
        Assert.True(bed.Shaker.isShaking);
        var roll = Tilt(3f, duration: 0.25f);
        roll.RotationCurve[0].typeCurve = TypeCurve.RotationZ;
        Send(roll);
        // Checked without a step in between: the curves are swapped during the send itself.
        Assert.True(bed.Shaker.HasCurve(TypeCurve.RotationZ));
        Assert.False(bed.Shaker.HasCurve(TypeCurve.RotationX));
        bed.Seconds(1f);
        Assert.True(bed.Shaker.isShaking);
        float rolled = 0f;
        // Fifteen frames are one full 0.25 s pass, so the peak is met wherever the loop stands
        // when the window opens. The limit of 1 is loose against an amplitude of 3.
        for (int i = 0; i < 15; i++)
        {
            bed.Step();
            rolled = MathF.Max(rolled, MathF.Abs(Mathf.DeltaAngle(0f, bed.Node.localEulerAngles.Z)));
            Assert.Equal(0f, Pitch(bed.Node), 3); // the old tilt is gone
        }
        Assert.True(rolled > 1f, $"rolled {rolled}");
    }

    [Fact]
    public void A_continuous_shake_off_its_rest_pose_first_returns_to_rest_then_fades_in_over_half_a_second()
    {
        using var bed = new Bed(TypeShake.Continue);
        // The shaker already has its rest pose, so this leaves the node 3 degrees away from it.
        bed.Node.localEulerAngles = new Vector3(3f, 0f, 0f);
        var p = Tilt(4f, duration: 0.25f);
        p.usingFade.fadeInDuracion = 2f; // not used on the way back from off rest
        Send(p);
        Assert.False(bed.Shaker.isShaking);
        // The way back takes about 0.15 s: after 6 frames a third of the 3 degrees is left, so
        // about 1.
        bed.Seconds(0.1f);
        Assert.False(bed.Shaker.isShaking);
        Assert.InRange(Pitch(bed.Node), 0.5f, 1.5f);  // two thirds of the way back
        // Ten frames in total are just past the return, so shaking has begun and the fade is still
        // near 0.
        bed.Seconds(0.07f);
        Assert.True(bed.Shaker.isShaking);
        Assert.InRange(bed.Shaker.fade, 0f, 0.1f);
        // 24 frames of a half-second fade give about 0.8, and the 7 after them complete it. With
        // the 2 s from the payload the fade would still be near 0.2 here.
        bed.Seconds(0.4f);
        Assert.InRange(bed.Shaker.fade, 0.5f, 0.99f);
        bed.Seconds(0.12f);
        Assert.Equal(1f, bed.Shaker.fade);
    }

    [Fact]
    public void A_shake_sent_during_a_fade_out_is_played_not_dropped()
    {
        using var bed = new Bed(TypeShake.Continue);
        Send(Tilt(4f, duration: 0.25f));
        bed.Seconds(1f);
        // The single argument is the fade-out time in seconds, so the next send arrives about a
        // third of the way through it.
        ManageEvent.eventos!.endShake.Invoke([0.3f], Id);
        bed.Seconds(0.1f);
        Send(Tilt(4f, duration: 0.25f));
        // Long enough for the rest of the fade-out, a return to rest and a new fade-in, in that
        // order.
        bed.Seconds(1.5f);
        Assert.True(bed.Shaker.isShaking);
        Assert.Equal(1f, bed.Shaker.fade);
    }

    [Fact]
    public void Angles_just_below_a_full_turn_count_as_small_negative_ones()
    {
        // At rest 10° up (read back as 350°): the shake starts from there, not from a turn the other way.
        using var bed = new Bed(restRotation: new Vector3(-10f, 0, 0));
        Assert.Equal(350f, bed.Node.localEulerAngles.X, 3);
        Send(Tilt(5f));
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            bed.Step();
            seen.Add(Pitch(bed.Node));
        }
        // The pitch may move only between its rest at -10 and the amplitude of 5, with half a
        // degree of slack. Blending from a raw 350 would sweep through angles far outside.
        Assert.All(seen, a => Assert.InRange(a, -10.5f, 5.5f));
        Assert.Equal(-10f, Pitch(bed.Node), 3);   // back at its own rest
    }

    [Fact]
    public void A_random_sign_gives_both_signs()
    {
        using var bed = new Bed();
        var p = Tilt(5f, randomSign: true);
        var signs = new HashSet<int>();
        // The sign is drawn anew at each call. With even odds, twenty equal draws happen about
        // once in 500,000 runs.
        for (int i = 0; i < 20; i++) signs.Add(Math.Sign(p.RotationCurve[0].GetMaxAngle()));
        // Sorted first, because a hash set promises no order.
        Assert.Equal([-1, 1], signs.Order());
    }

    [Fact]
    public void Presets_are_found_by_name_and_unknown_names_send_nothing()
    {
        using var bed = new Bed();
        var setting = new GameObject("presets").AddComponent<ShakeSetting>(s => s.shakeMod = [Tilt(5f), new Parametros { nameId = "" }]);
        Assert.Equal(Id, setting.GetIdByName("tilt"));
        Assert.Equal(-1, setting.GetIdByName("none"));
        setting.SendEvent("none");
        bed.Step(5);
        Assert.Equal(Vector3.Zero, bed.Node.localEulerAngles);
        setting.SendEvent("tilt");
        // Fifteen frames bring the preset to its mid-pass peak; the range is wide so that a frame
        // more or less does not matter.
        bed.Step(15);
        Assert.InRange(Pitch(bed.Node), 1f, 5.5f);
    }

    /// <summary>
    /// Sets what a payload with a distance setting would, without starting a shake. The source is
    /// returned so that a caller can move it later.
    /// </summary>
    private static Transform FallOff(Bed bed, float distance, float min, float max)
    {
        var source = new GameObject("source").transform;
        source.position = bed.Node.position + new Vector3(0, 0, distance);
        var s = bed.Shaker;
        s.useDistance = true;
        s.minDistance = min;
        s.maxDistance = max;
        s.targetPos = source;
        return source;
    }

    [Fact]
    public void The_fall_off_curve_starts_with_three_flat_keys()
    {
        using var bed = new Bed();
        // These flat keys would give a strength of 0, but they are not consulted while useDistance
        // is off, so the factor is 1.
        Assert.Equal([new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(1f, 0f)], bed.Shaker.distanceCurve.Keys);
        Assert.Equal(1f, bed.Shaker.ModifyByDistance()); // no fall-off until a shake asks for one
    }

    [Theory]
    [InlineData(5f, 20f, 0f)]
    [InlineData(5f, 20f, 5f)]
    [InlineData(5f, 20f, 8.75f)]
    [InlineData(5f, 20f, 12.5f)]
    [InlineData(5f, 20f, 19f)]
    [InlineData(5f, 20f, 20f)]
    [InlineData(5f, 20f, 40f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, 10f, 2.5f)]
    [InlineData(2f, 3f, 2.9f)]
    public void The_fall_off_curve_eases_from_full_at_the_minimum_to_nothing_at_the_maximum(float min, float max, float distance)
    {
        using var bed = new Bed();
        FallOff(bed, distance, min, max);
        // The expected ease is worked out apart from the curve. For 8.75 between 5 and 20, s is
        // 0.25, the eased part 0.1875 - 0.03125 = 0.15625, and the strength 0.84375.
        float s = Math.Clamp((distance - min) / (max - min), 0f, 1f);
        Assert.Equal(1f - (3f * s * s - 2f * s * s * s), bed.Shaker.ModifyByDistance(), 4);
        var keys = bed.Shaker.distanceCurve.Keys;
        // Counted from the end, as the number of keys is left open. With a minimum of 0 this key
        // and the first have the same time and value.
        Assert.Equal(new Keyframe(min, 1f), keys[^2]);
        Assert.Equal(new Keyframe(max, 0f), keys[^1]);
        Assert.Equal(new Keyframe(0f, 1f), keys[0]);
    }

    /// <summary>
    /// An empty or reversed range acts as a step at min: 7 is below 10 and gives 1, 12 is above and
    /// gives 0. From -3 to 6 the ease still works, and 1.5 is the midpoint, so 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 9f, 1f)]
    [InlineData(10f, 10f, 11f, 0f)]
    [InlineData(10f, 4f, 7f, 1f)]
    [InlineData(10f, 4f, 12f, 0f)]
    [InlineData(-3f, 6f, 1.5f, 0.5f)]
    public void A_fall_off_range_that_is_empty_reversed_or_negative_stays_safe(float min, float max, float distance, float strength)
    {
        using var bed = new Bed();
        FallOff(bed, distance, min, max);
        float k = bed.Shaker.ModifyByDistance();
        Assert.True(float.IsFinite(k));
        Assert.Equal(strength, k, 3);
    }

    [Theory]
    [InlineData(TypeCurve.RotationX)]
    [InlineData(TypeCurve.RotationY)]
    [InlineData(TypeCurve.RotationZ)]
    [InlineData(TypeCurve.PositionX)]
    [InlineData(TypeCurve.PositionY)]
    [InlineData(TypeCurve.PositionZ)]
    public void One_curve_writes_fall_off_times_curve_times_amplitude_times_fade_into_its_own_axis(TypeCurve kind)
    {
        using var bed = new Bed();
        var s = bed.Shaker;
        FallOff(bed, 12.5f, 5f, 20f);
        s.fade = 0.5f;
        var curve = new Curve(new Keyframe(0, 0), new Keyframe(1, 0.8f, 0.8f, 0.8f));
        var rot = s.shakeRotation;
        var pos = s.shakePosition;
        float v = s.EvaluateCurve(kind, curve, 4f, 0.5f);
        // Fall-off 0.5, amplitude 4 and fade 0.5 multiply to 1, so the expected value equals the
        // curve at half time.
        float expected = 0.5f * curve.Evaluate(0.5f) * 4f * 0.5f;
        Assert.Equal(expected, v, 4);
        // Relies on the enum order: the rotations X, Y, Z come first, then the positions in the
        // same order. A reordered TypeCurve would break this mapping.
        int axis = (int)kind % 3;
        bool rotation = kind <= TypeCurve.RotationZ;
        var before = rotation ? rot : pos;
        var wanted = axis == 0 ? before with { X = expected } : axis == 1 ? before with { Y = expected } : before with { Z = expected };
        Assert.True(Vector3.Distance(wanted, rotation ? s.shakeRotation : s.shakePosition) < 1e-4f);
        // The vector of the other kind must come through untouched.
        Assert.Equal(rotation ? pos : rot, rotation ? s.shakePosition : s.shakeRotation);
    }

    [Fact]
    public void Evaluating_the_fall_off_and_the_curves_costs_no_garbage()
    {
        using var bed = new Bed();
        var s = bed.Shaker;
        var source = FallOff(bed, 12.5f, 5f, 20f);
        var curve = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        long Round()
        {
            // Counts only this thread's allocations, so the measured work has to run on the
            // calling thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // The source moves from 0 to 29.7, which covers full strength, the slope and the
                // range past the maximum, while i % 6 takes all six axes in turn.
                source.position = new Vector3(0, 0, i * 0.3f);
                s.EvaluateCurve((TypeCurve)(i % 6), curve, 3f, i / 100f);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, SteadyState.FewestBytes(Round));
    }
}
