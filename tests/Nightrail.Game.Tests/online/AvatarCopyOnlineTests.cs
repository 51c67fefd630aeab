/*
 * Checks how one player's avatar appears on another player's screen. Two clients join and spawn,
 * and a wait until the viewer counts two players makes sure the copy exists before it is touched.
 * The owner then moves its avatar, or a move request is given to the copy directly, and the copy's
 * position, turn and animation are read in the viewer's world. Distances are measured on the
 * ground plane, X and Z.
 */
namespace Nightrail.Game.Tests.online;

public class AvatarCopyOnlineTests
{
    /// <summary>
    /// Finds the copy by the owner's player name in the viewer's world, so the object belongs to
    /// the viewer and is to be read through the viewer's In. The copy must already be there, or the
    /// lookup result is dereferenced as null.
    /// </summary>
    private static GameObject CopyOf(OnlineTestbed.Peer viewer, OnlineTestbed.Peer owner) => viewer.In(() =>
        ManageGame.mg!.GetPlayerByName(owner.Session!.playerName)!.gameObject);

    [Fact]
    public void Another_players_avatar_is_a_tagged_copy_with_a_trigger_capsule_and_the_whole_body()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.RunUntil(() => ana.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "Bea's copy on Ana's screen");
        bed.Steps(5);
        ana.Do(() =>
        {
            var copy = ManageGame.mg!.GetPlayerByName(bea.Session!.playerName)!.gameObject;
            Assert.Equal(controlador.TagClone, copy.tag);
            Assert.True(copy.GetComponent<Animator>()!.GetBool("clone"));
            // The copy has no CharacterController of its own, unlike a body that walks by input;
            // its capsule is a trigger, so it detects contact without blocking.
            Assert.Null(copy.GetComponent<CharacterController>());
            Assert.True(copy.GetComponent<CapsuleCollider>()!.isTrigger);
            var control = copy.GetComponent<controlador>()!;
            Assert.False(control.IsLocal);
            // The body must have as many parts as this character's mesh list, so none was left out
            // when the copy was built.
            Assert.Equal(control.malla[1].Length, control.cuerpo!.PartCount);
            // Ours stays the player's own.
            Assert.Equal("Player", ManageGame.mg.jugador!.tag);
            // Both show what they hold in their hands through their own component, empty-handed at first.
            Assert.False(copy.GetComponent<myObject>()!.IsCarryObject());
            Assert.False(ManageGame.mg.jugador.GetComponent<myObject>()!.IsCarryObject());
        });
    }

    [Fact]
    public void A_vault_tells_the_copies_where_the_avatar_goes_and_they_follow_it_there()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "Ana's copy on Bea's screen");
        var to = ana.In(() => ManageGame.mg!.jugador!.transform.position) + new Vector3(0.5f, 0f, 1.5f);
        ana.Do(() =>
        {
            // The notice goes as the vault starts; the owner's body then gets there, as its stream tells afterwards.
            var avatar = ManageGame.mg!.jugador!;
            // The vector is no position: it packs the target's X and Z and, in its third place,
            // the 1.5 that arrives on the copy as fuerzaRootPosition.
            avatar.GetComponent<controlador>()!.SetPosCloneMultiplayer(new Vector3(to.X, to.Z, 1.5f));
            avatar.transform.position = to;
        });
        bed.RunUntil(() => bea.In(() => CopyOf(bea, ana).GetComponent<controlador>()!.fuerzaRootPosition) == 1.5f, "the vault notice");
        Assert.Equal(2, bea.In(() => CopyOf(bea, ana).GetComponent<Animator>()!.GetInteger("accion")));
        // The copy gets 55 steps to come within 0.3 of the target; ten steps later its "accion"
        // must be back at 0, the pose ended.
        bed.Steps(55);
        var at = bea.In(() => CopyOf(bea, ana).transform.position);
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(to.X, to.Z)), 0f, 0.3f);
        bed.Steps(10);
        Assert.Equal(0, bea.In(() => CopyOf(bea, ana).GetComponent<Animator>()!.GetInteger("accion")));
    }

    [Fact]
    public void The_owner_streams_its_avatar_and_the_copy_follows()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "Ana's copy on Bea's screen");
        float startZ = ana.In(() => ManageGame.mg!.jugador!.transform.position.Z);
        // Only the transform moves, with no notice sent, so the copy can learn of it from the
        // stream alone; 2.8 of the 3 units must arrive.
        ana.Do(() => ManageGame.mg!.jugador!.transform.position += new Vector3(0, 0, 3f));
        bed.RunUntil(() => bea.In(() => CopyOf(bea, ana).transform.position.Z) > startZ + 2.8f, "the copy to follow the stream");
    }

    /// <summary>
    /// Before the comma, the first three characters are flags for turning, useRotation and
    /// useVectorY, and the fourth is the animation number. So "0113,aterrizar" reads as no turn,
    /// true, true and 3, with "aterrizar" as the parameter. In "000" there is no fourth character
    /// and the number is 0.
    /// </summary>
    [Theory]
    [InlineData("0002,accion", false, false, false, 2, "accion")]   // the vault's request: no turn, the action pose at once
    [InlineData("1002,accion", true, false, false, 2, "accion")]
    [InlineData("0113,aterrizar", false, true, true, 3, "aterrizar")]
    [InlineData("000", false, false, false, 0, "000")]              // no comma: the whole string names the parameter
    public void A_move_request_reads_its_flags_number_and_parameter_and_eases_the_copy_there(
        string parametros, bool turns, bool useRotation, bool useVectorY, int statusAnim, string nameAnim)
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "Ana's copy on Bea's screen");
        bed.Steps(10);
        var copy = CopyOf(bea, ana);
        var start = bea.In(() => copy.transform.position);
        float yaw = bea.In(() => copy.transform.eulerAngles.Y);
        var to = start + new Vector3(1f, 0f, 1.5f);
        float turnTo = Metodos.FixAngle(yaw + 90f, 0f);
        var sync = bea.In(() => copy.GetComponent<DataMultiplayer>()!);
        var anim = bea.In(() => copy.GetComponent<Animator>()!);
        // The request goes straight to the copy on Bea's side. The second vector's Y is the yaw to
        // reach, a quarter turn from the present one.
        bea.Do(() => sync.AjustarSeguir(to, new Vector2(0f, turnTo), 1.5f, parametros));
        Assert.Equal((useRotation, useVectorY, statusAnim, nameAnim), bea.In(() => (sync.useRotation, sync.useVectorY, sync.statusAnim, sync.nameAnim)));
        // Checked before any step runs, so the pose has to be set by the call itself.
        if (nameAnim == "accion") Assert.Equal(statusAnim, bea.In(() => anim.GetInteger("accion")));

        // Ana's own avatar has not moved, so the copy need not stay at the target. The loop
        // therefore keeps the nearest approach and the yaw the copy had at that moment.
        float closest = float.MaxValue, yawThen = yaw;
        for (int i = 0; i < 40; i++)
        {
            bed.Step();
            var at = bea.In(() => copy.transform.position);
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(to.X, to.Z));
            if (d < closest) (closest, yawThen) = (d, bea.In(() => copy.transform.eulerAngles.Y));
        }
        Assert.InRange(closest, 0f, 0.3f);
        // With the turn flag the yaw must have covered at least half of the 90 degrees by then;
        // without it, the copy may drift by no more than one degree.
        float turned = MathF.Abs(Metodos.FixAngle(yawThen - yaw, 0f));
        if (turns) Assert.InRange(turned, 45f, 95f);
        else Assert.InRange(turned, 0f, 1f);
    }
}
