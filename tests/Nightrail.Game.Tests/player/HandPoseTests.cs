/*
 * Checks two ways of posing a figure's bones: PosBone, which copies and pastes the local pose of a
 * small hierarchy and scales its collider, and handleIk, which pulls the hands and head of a built
 * avatar onto handles. PosBone acts at once when called, while handleIk needs the world stepped
 * before the bones follow. Each test makes its game world first, because the objects are created
 * inside it.
 */
namespace Nightrail.Game.Tests.player;

public class HandPoseTests
{
    private static (GameObject root, Transform child, PosBone tool) Rig(typeCollider kind = typeCollider.box)
    {
        var root = new GameObject("arm");
        var child = new GameObject("hand").transform;
        child.SetParent(root.transform, false);
        new GameObject("finger").transform.SetParent(child, false);
        switch (kind)
        {
            case typeCollider.box: root.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 2, 3)); break;
            case typeCollider.sphere: root.AddComponent<SphereCollider>(c => c.radius = 0.5f); break;
            case typeCollider.capsule: root.AddComponent<CapsuleCollider>(c => c.radius = 0.25f); break;
        }
        // PosBone is added last, after the children and the collider, so that the whole hierarchy
        // of arm, hand and finger is there when it gathers its bones.
        return (root, child, root.AddComponent<PosBone>(p => p.typeCol = kind));
    }

    [Fact]
    public void The_pose_tool_lists_every_bone_pastes_the_first_copy_and_a_paste_with_none_changes_nothing()
    {
        using var w = new GameTestWorld();
        var (root, hand, tool) = Rig();
        Assert.Equal(3, tool.bones.Count);
        Assert.Same(root.transform, tool.bones[0]);

        hand.localPosition = new Vector3(0, 1, 0);
        tool.Paste(); // nothing copied yet
        Assert.Equal(new Vector3(0, 1, 0), hand.localPosition);

        var first = Rotation.Euler(0, 30, 0);
        hand.localRotation = first;
        tool.Copy();
        hand.localPosition = new Vector3(0, 2, 0);
        hand.localRotation = Rotation.Euler(45, 0, 0);
        tool.Copy();
        // Each copy appends one entry for each of the three bones, so two copies give six. Paste
        // reads from the front of the list, which is why the first pose, at height 1, comes back
        // and not the second at height 2.
        Assert.Equal(6, tool.pos.Count);

        hand.localPosition = new Vector3(5, 5, 5);
        tool.Paste();
        Assert.Equal(new Vector3(0, 1, 0), hand.localPosition);
        // Rotations are compared by the angle between them, since rounding can make equal turns
        // differ slightly in their components.
        Assert.InRange(Rotation.Angle(first, hand.localRotation), 0f, 0.01f);
        Assert.Contains(w.Log.Entries, e => e.Message == "copiando");
        Assert.Contains(w.Log.Entries, e => e.Message == "pegando");
    }

    [Theory]
    [InlineData(typeCollider.box)]
    [InlineData(typeCollider.sphere)]
    [InlineData(typeCollider.capsule)]
    public void Multiplying_scales_the_collider_of_its_kind_by_the_multiplier(typeCollider kind)
    {
        using var w = new GameTestWorld();
        var (root, _, tool) = Rig(kind);
        tool.multiplier = 3f;
        // Every measure is multiplied by 3: the box (1, 2, 3) becomes (3, 6, 9), the sphere's
        // radius 0.5 becomes 1.5 and the capsule's 0.25 becomes 0.75.
        tool.Multiplicar();
        switch (kind)
        {
            case typeCollider.box: Assert.Equal(new Vector3(3, 6, 9), root.GetComponent<BoxCollider>()!.size); break;
            case typeCollider.sphere: Assert.Equal(1.5f, root.GetComponent<SphereCollider>()!.radius); break;
            case typeCollider.capsule: Assert.Equal(0.75f, root.GetComponent<CapsuleCollider>()!.radius); break;
        }
    }

    [Fact]
    public void Gripping_puts_both_hands_and_the_head_on_the_handles_and_letting_go_gives_the_figure_back()
    {
        using var w = new GameTestWorld();
        var avatar = AvatarTemplates.Build(AvatarTemplates.Characters[0]);
        avatar.transform.position = Vector3.Zero;
        var ik = avatar.GetComponent<handleIk>()!;
        var grips = new EffectorsIk
        {
            HandL = new GameObject("grip L") { transform = { position = new Vector3(-0.15f, 1.3f, 0.45f) } }.transform,
            HandR = new GameObject("grip R") { transform = { position = new Vector3(0.15f, 1.3f, 0.45f) } }.transform,
            lookAt = new GameObject("aim") { transform = { position = new Vector3(0, 1.6f, 10f) } }.transform,
        };
        ik.SetIk(grips);
        // The weights and the solved bones are updated by the frame, so nothing can be checked
        // before stepping.
        w.Step(2);
        var body = avatar.GetComponent<FigureBody>()!;
        Assert.Equal(1f, ik.ik!.weight);
        Assert.Equal(1f, ik.lookIk!.weight);
        Assert.InRange(Vector3.Distance(body.Bone(FigureRig.HandL).position, grips.HandL.position), 0f, 0.05f);
        Assert.InRange(Vector3.Distance(body.Bone(FigureRig.HandR).position, grips.HandR.position), 0f, 0.05f);

        ik.LeaveIk();
        w.Step(2);
        Assert.Equal((0f, 0f, 0f, 0f), (ik.ik.weight, ik.ik.leftHand!.positionWeight, ik.ik.rightHand!.positionWeight, ik.lookIk.weight));
        // Zero weights alone would not show that the arm moved. The hand must also be over 0.2
        // from the grip, well clear of the 0.05 allowed while holding it.
        Assert.True(Vector3.Distance(body.Bone(FigureRig.HandL).position, grips.HandL.position) > 0.2f);
    }
}
