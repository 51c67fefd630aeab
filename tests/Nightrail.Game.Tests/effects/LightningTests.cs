/*
 * Drives the rayo component, which plays lightning flashes, in a world stepped at 60 frames a
 * second. Storm builds the object tree and default settings, and a test can override them through
 * setUp. HandleRelampago starts a flash, progreso then advances at a speed drawn from tiempo, and
 * ejecutar stays true until the flash ends. Tests step a number of frames and read that state;
 * FramesUntilCalm runs a flash to its end and AssertCalm checks that nothing is left lit.
 */
namespace Nightrail.Game.Tests.effects;

public class LightningTests
{
    /// <summary>A storm as the map builds it: cloud, bolt, pivot and light under the object with the thunder's source.</summary>
    private sealed class Storm : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly rayo R;
        public readonly GameObject Cloud, Bolt, LightObject;
        public readonly Light Light;
        public readonly Transform Player, Centre;

        public Storm(Action<rayo>? setUp = null)
        {
            var root = new GameObject("storm");
            root.AddComponent<AudioSource>(a => a.volume = 0.6f);
            // The tree is complete before rayo is added, and this constructor assigns none of the
            // children to it, so treat the order cloud, bolt, pivot, light as part of the set-up.
            Cloud = new GameObject("cloud");
            Cloud.transform.SetParent(root.transform);
            Cloud.AddComponent<MeshRenderer>(r => { r.mesh = MeshShapes.Box(1, 1, 1); r.sharedMaterial = new Material("cloud"); });
            Bolt = new GameObject("bolt");
            Bolt.transform.SetParent(root.transform);
            Bolt.AddComponent<MeshRenderer>(r => { r.mesh = MeshShapes.Box(1, 1, 1); r.sharedMaterial = new Material("bolt"); });
            new GameObject("pivot").transform.SetParent(root.transform);
            LightObject = new GameObject("light");
            LightObject.transform.SetParent(root.transform);
            Light = LightObject.AddComponent<Light>();
            Player = new GameObject("player").transform;
            Player.position = new Vector3(0, 3f, 0);
            Centre = new GameObject("centre").transform;
            Centre.position = new Vector3(40f, 0f, 100f);
            var camera = new GameObject("camera").transform;
            camera.position = new Vector3(0, 4f, -10f);
            R = root.AddComponent<rayo>(r =>
            {
                LightningRig.Curves(r);
                r.auto = false;
                // Both bounds are 2, so the drawn speed is 2 progress a second and a flash lasts 1
                // / 2 = 0.5 s.
                r.tiempo = new Vector2(2f, 2f);
                r.jugador = Player;
                r.camara = camera;
                r.pos = Centre;
                r.minMaxDistance = new Vector2(10f, 30f);
                r.mallas.Add(MeshShapes.Sphere(1f));
                r.sonido.Add(SoundBank.Get("thunder 1"));
                // Runs last, so a test's settings win over the defaults above.
                setUp?.Invoke(r);
            });
            T.Step();
        }

        /// <summary>
        /// Returns the frames stepped here only, so callers add those they stepped before. The
        /// limit, about 33 s, stops a flash that does not end from hanging the test.
        /// </summary>
        public int FramesUntilCalm(int limit = 2000)
        {
            int frames = 0;
            while (R.ejecutar && frames < limit) { T.Step(); frames++; }
            return frames;
        }

        public void AssertCalm()
        {
            Assert.False(R.ejecutar);
            Assert.False(R.handlePos);
            Assert.False(Cloud.activeSelf);
            Assert.False(Bolt.activeSelf);
            Assert.False(LightObject.activeSelf);
            Assert.Equal(0f, Light.intensity);
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flash_at_two_progress_a_second_lasts_half_a_second_and_leaves_the_sky_dark(bool withBolt)
    {
        using var s = new Storm();
        s.AssertCalm();
        Assert.Equal(0.6f, s.R.volumen);
        s.R.HandleRelampago(withBolt);
        s.T.Step(10);
        Assert.True(s.R.ejecutar);
        Assert.True(s.Cloud.activeSelf);
        Assert.Equal(withBolt, s.Bolt.activeSelf);
        Assert.Equal(s.R.curvaParpadeoLuz.Evaluate(s.R.progreso), s.Light.intensity);
        Assert.Contains(s.T.World.Audio.Voices, v => v.source == s.R.GetComponent<AudioSource>());
        // The ten frames already stepped count too. Half a second is 30 frames, and the upper
        // bound of 0.56 s allows at most 33.
        float seconds = (10 + s.FramesUntilCalm()) / 60f;
        Assert.InRange(seconds, 0.5f, 0.56f);
        s.AssertCalm();
        Assert.Equal(1, s.R.flashes);
    }

    [Fact]
    public void A_flash_strikes_ahead_of_its_place_at_the_players_height_or_where_it_was_sent()
    {
        using var s = new Storm();
        // The place and the bolt's tilt vary from flash to flash, so twenty of them are held to
        // the bounds.
        for (int i = 0; i < 20; i++)
        {
            s.R.HandleRelampago(true);
            s.T.Step(2);
            var p = s.R.transform.position;
            // Measured from Centre at (40, 0, 100), x may differ by 15 either way and z from -10
            // to +30. The height is 14 to 18 above the player's 3, not above Centre's 0.
            Assert.InRange(p.X, 25f, 55f);
            Assert.InRange(p.Y, 17f, 21f);
            Assert.InRange(p.Z, 90f, 130f);
            // Euler angles can read back as 0 to 360, so those above 180 are shifted first: 350
            // becomes -10 and then fits the range from -40 to 39.
            Assert.InRange(s.Bolt.transform.localEulerAngles.Z is var z && z > 180f ? z - 360f : z, -40f, 39f);
        }
        var target = new GameObject("target").transform;
        target.position = new Vector3(-7f, 30f, 12f);
        // Has to come before HandleRelampago, and holds for that one flash.
        s.R.HandlePos(target);
        s.R.HandleRelampago(true);
        s.T.Step(2);
        Assert.Equal(target.position, s.R.transform.position);
        s.FramesUntilCalm();
        Assert.False(s.R.handlePos); // the next one goes back to random places
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 4)]
    public void The_automatic_loop_makes_one_flash_with_once_and_keeps_going_without(bool once, int atLeast)
    {
        using var s = new Storm(r =>
        {
            r.auto = true;
            r.once = once;
            r.intervaloTiempo = new Vector2(1f, 2f);
            r.tiempo = new Vector2(10f, 10f);
        });
        // At speed 10 a flash takes only 0.1 s, so the waits of 1 to 2 s set the pace. At most
        // twelve waits of one second fit into twelve seconds, which gives the upper bound.
        s.T.Step(60 * 12);
        if (once) Assert.Equal(1, s.R.flashes);
        else Assert.InRange(s.R.flashes, atLeast, 12);
        s.AssertCalm();
    }

    [Fact]
    public void Once_the_loop_strikes_a_single_time_after_one_wait_drawn_from_the_interval()
    {
        using var s = new Storm(r =>
        {
            r.auto = true;
            r.once = true;
            r.intervaloTiempo = new Vector2(1f, 2f);
        });
        s.T.Step(58); // a frame has passed in the set-up
        Assert.Equal(0, s.R.flashes);
        // The frames so far make 59, just under the shortest wait of 1 s. These 62 bring the total
        // to 121, just past the longest wait of 2 s, so the strike must have come in between.
        s.T.Step(62);
        Assert.Equal(1, s.R.flashes);
        s.T.Step(60 * 8);
        Assert.Equal(1, s.R.flashes);
        s.AssertCalm();
    }

    [Fact]
    public void A_zero_bound_in_the_interval_keeps_the_loop_from_starting()
    {
        using var s = new Storm(r =>
        {
            r.auto = true;
            r.intervaloTiempo = new Vector2(0f, 2f);
        });
        // Five seconds are well past the 2 s upper bound, so a loop that had started would have
        // struck.
        s.T.Step(60 * 5);
        Assert.Equal(0, s.R.flashes);
    }

    [Fact]
    public void A_new_flash_mid_flash_replaces_it_from_the_start_and_one_flash_ends()
    {
        using var s = new Storm();
        s.R.HandleRelampago(true);
        s.T.Step(15);
        // 15 frames are 0.25 s, which at speed 2 is a progress of at most 0.5.
        Assert.InRange(s.R.progreso, 0.4f, 0.5f);
        s.R.HandleRelampago(false);
        s.T.Step(2);
        Assert.True(s.R.ejecutar);
        Assert.False(s.Bolt.activeSelf); // the first flash's bolt went with it
        Assert.InRange(s.R.progreso, 0f, 0.05f);
        // Timed from the second flash alone: it must last its full half second and not end when
        // the first one would have.
        Assert.InRange((2 + s.FramesUntilCalm()) / 60f, 0.5f, 0.56f);
        s.AssertCalm();
        Assert.Equal(2, s.R.flashes);
    }

    [Fact]
    public void Stopping_mid_flash_ends_it_next_frame_and_can_strike_a_fresh_one_with_the_bolt()
    {
        using var s = new Storm(r => r.ShowRayo = false);
        s.R.HandleRelampago(false);
        s.T.Step(15);
        s.R.StopRayo(nuevoRayo: false);
        // StopRayo takes effect within a step, so one is needed before the calm check. The 60
        // frames after it show that no other flash follows.
        s.T.Step();
        s.AssertCalm();
        s.T.Step(60);
        Assert.Equal(1, s.R.flashes);

        s.R.HandleRelampago(false);
        s.T.Step(15);
        s.R.StopRayo(nuevoRayo: true);
        s.T.Step(3);
        // The count runs over the whole test: the first flash, the second, and the one
        // StopRayo(true) started in its place. That last one shows the bolt although the flash it
        // replaced had none.
        Assert.Equal(3, s.R.flashes);
        Assert.True(s.Bolt.activeSelf);
        Assert.InRange(s.R.progreso, 0f, 0.1f);
        s.FramesUntilCalm();
        s.AssertCalm();
    }

    [Fact]
    public void The_cloud_and_bolt_get_their_own_materials_driven_by_the_curves()
    {
        using var s = new Storm();
        // Read before the flash, because the renderer holds a different material once it has
        // begun. Curve values written to the shared one would show on every renderer using it.
        var sharedCloud = s.Cloud.GetComponent<MeshRenderer>()!.sharedMaterial;
        s.R.HandleRelampago(true);
        s.T.Step(6);
        var cloud = s.Cloud.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var bolt = s.Bolt.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(sharedCloud, cloud);
        Assert.NotSame(s.R.rayoMat, bolt);
        Assert.Same(s.R.mallas[0], s.Bolt.GetComponent<MeshRenderer>()!.mesh);
        Assert.InRange(cloud.GetFloat(rayo.Angle), 0f, 359f);
        float p = s.R.progreso;
        Assert.Equal(s.R.curvaRayo.Evaluate(p), bolt.GetFloat(rayo.Evolution));
        Assert.Equal(s.R.curvaParpadeo.Evaluate(1.5f * p), bolt.GetFloat(rayo.Multi));
        Assert.Equal(s.R.curvaNube.Evaluate(p), cloud.GetFloat(rayo.Evolution));
        // The cloud's flicker reads its curve at three times the progress and more, past the curve's first second.
        float multi = cloud.GetFloat(rayo.Multi);
        // The test does not know the exact factor, so it tries 3.00 to 3.60 in steps of 0.01 and
        // accepts a curve value within 0.02. With p = 0.2, for example, it samples the curve from
        // 0.6 to 0.72.
        Assert.Contains(Enumerable.Range(0, 61).Select(i => s.R.curvaParpadeo.Evaluate(p * (3f + 0.01f * i))), v => MathF.Abs(v - multi) < 0.02f);
    }
}
