/*
 * Builds the scene objects that the selectors switch, and returns them grouped by character, enemy
 * and colour. Visibility is left to the selectors: SeleccionarJugador turns on one character's
 * figure, SeleccionarObjeto turns on one enemy, and a colour choice reaches the scarves through
 * UpdateObject and the locomotive through the actions added to Selected. Ids and numbers are taken
 * from SelectionPacks, so what is shown here matches what gets stored and recorded. Everything
 * hangs under one root, which lets SelectionScreen show or hide the whole stage with a single
 * switch.
 */
namespace Nightrail.Game;

/// <summary>
/// The small lit stage the selection screen looks at, far from any menu scenery: the characters' figures on
/// the left (one shown at a time), the enemy variants in the middle and a model locomotive on the right
/// that wears the chosen colour. Each character wears a scarf in the chosen colour too.
/// </summary>
public static class SelectionStage
{
    public static readonly Vector3 Origin = new(0, -200, 0);

    /// <summary>Where the three things stand across the stage, left to right.</summary>
    public const float Column = 3.5f;

    /// <summary>
    /// The paint member is the cab's alone; the boiler's is reached only through the Selected
    /// actions of the colours.
    /// </summary>
    public sealed record Stage(GameObject root, Camera camera, Jugador[] characters, PlayerResource[] enemies, PlayerResource[] colours, PaintTrain paint);

    public static Stage Build(SceneBuilder b)
    {
        var root = b.Create("Selection Stage");
        root.transform.position = Origin;
        var camera = Place(b, root, "Stage Camera", new Vector3(0, 1.9f, -10.2f)).AddComponent<Camera>(c =>
        {
            c.fieldOfView = 42f;
            c.depth = 10f; // over the menu's own view while the screen is open
            c.backgroundColor = new Color(0.03f, 0.04f, 0.07f);
        });
        // The target is a world point, hence the added Origin, whereas Place takes offsets local
        // to the root. The camera stands 1.9 up and 10.2 back and aims at height 0.85, so it looks
        // down by about 6 degrees.
        camera.transform.LookAt(Origin + new Vector3(0, 0.85f, 0));
        camera.gameObject.tag = Camera.MainCameraTag;
        Lights(b, root);
        // Sits half its 0.2 thickness below zero, so its top meets y 0, the height at which the
        // figures stand. At 13 wide it reaches 3 units past the outer columns.
        var floor = Place(b, root, "Floor", new Vector3(0, -0.1f, 0.8f));
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshShapes.Box(13f, 0.2f, 4.5f);
            r.sharedMaterial = new Material("stage floor") { color = new Color(0.16f, 0.15f, 0.17f) };
        });

        var characters = Characters(b, root);
        var enemies = Enemies(b, root);
        var (paint, colours) = Locomotive(b, root);
        return new Stage(root, camera, characters, enemies, colours, paint);
    }

    /// <summary>
    /// The offset is relative to the given parent. For the locomotive's parts that parent is the
    /// scaled model, so their offsets shrink and turn with it.
    /// </summary>
    private static GameObject Place(SceneBuilder b, GameObject root, string name, Vector3 local)
    {
        var go = b.Create(name, root.transform);
        go.transform.localPosition = local;
        return go;
    }

    private static void Lights(SceneBuilder b, GameObject root)
    {
        var moon = Place(b, root, "Stage Moon", Vector3.Zero);
        moon.transform.eulerAngles = new Vector3(40, 20, 0);
        moon.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(0.7f, 0.76f, 0.95f); l.intensity = 0.9f; });
        // One lamp per column, on the camera's side of the figures. A lamp is about 5 units from
        // the feet of a figure in the next column, within its range of 7, so the pools of light
        // overlap.
        foreach (float x in (ReadOnlySpan<float>)[-Column, 0f, Column])
        {
            var lamp = Place(b, root, "Stage Lamp", new Vector3(x, 3.2f, -1.6f));
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.85f, 0.62f); l.intensity = 1.8f; l.range = 7f; });
        }
    }

    private static Jugador[] Characters(SceneBuilder b, GameObject root)
    {
        var colours = SelectionPacks.Colour.options;
        var result = new Jugador[AvatarTemplates.Characters.Length];
        for (int i = 0; i < result.Length; i++)
        {
            string id = AvatarTemplates.Characters[i];
            var figure = AvatarTemplates.MenuFigure(id);
            figure.transform.SetParent(root.transform, false);
            // All the characters share this spot, so the stage relies on the selector keeping just
            // one of them active.
            figure.transform.localPosition = new Vector3(-Column, 0, 0);
            figure.transform.localEulerAngles = new Vector3(0, 160, 0); // turned towards the camera
            // The scarves are parented to the neck bone so that they follow the figure's pose. The
            // figure must carry a FigureBody, or this line throws.
            var neck = figure.GetComponent<FigureBody>()!.Bone(FigureRig.Neck);
            var scarves = new ObjectPlayer[colours.Length];
            for (int c = 0; c < colours.Length; c++)
            {
                var scarf = new GameObject("Scarf " + colours[c].id);
                scarf.transform.SetParent(neck, false);
                scarf.transform.localPosition = new Vector3(0, -0.04f, 0.02f);
                scarf.transform.localScale = new Vector3(0.3f, 0.09f, 0.26f);
                // The same index fits both lists because the colour pack's options are converted
                // from TrainPaintings.Colours() in order.
                var tint = TrainPaintings.Colours()[c].color;
                scarf.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = MeshShapes.Box(1, 1, 1);
                    r.sharedMaterial = new Material("scarf") { color = tint };
                });
                // UpdateObject compares this id with the chosen colour's id, and the pack id below
                // with the selector's pack; a mismatch in either would leave the scarf unchanged
                // by the choice.
                scarves[c] = new ObjectPlayer { idObject = colours[c].id, objects = [scarf] };
            }
            result[i] = new Jugador
            {
                idName = id,
                jugador = [figure],
                objetos = [new PackObjectPlayer { idPack = SelectionPacks.Colour.idPack, objects = scarves }],
            };
        }
        return result;
    }

    // The second choice brings the scavenger out beside the monster: the stage shows it.
    private static PlayerResource[] Enemies(SceneBuilder b, GameObject root)
    {
        var options = SelectionPacks.Enemy.options;
        var result = new PlayerResource[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            // The option's number, not its id or label, picks the figure, and any number other
            // than the scavenger's gets the monster. The same number goes into idExtra, which the
            // selector records for the game.
            var figure = options[i].extra == EnemyPlacement.ScavengerVariant
                ? ScavengerRig.Figure("Menu " + options[i].label)
                : MonsterRig.Figure("Menu " + options[i].label, MonsterRig.Parts());
            figure.transform.SetParent(root.transform, false);
            figure.transform.localPosition = Vector3.Zero;
            figure.transform.localEulerAngles = new Vector3(0, 180, 0);
            result[i] = new PlayerResource { idObj = options[i].id, idExtra = options[i].extra, objects = [figure] };
        }
        return result;
    }

    private static (PaintTrain, PlayerResource[]) Locomotive(SceneBuilder b, GameObject root)
    {
        var loco = Place(b, root, "Model Locomotive", new Vector3(Column, 0, 0.3f));
        loco.transform.localEulerAngles = new Vector3(0, 120, 0);
        loco.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        var dark = new Material("loco iron") { color = new Color(0.1f, 0.1f, 0.11f) };
        // A null material gives the part its own body material in the first colour, while the
        // chimney and chassis share the dark one and are not dressed for painting.
        Part(b, loco, "Boiler", MeshShapes.Box(1.3f, 1.1f, 2.4f), new Vector3(0, 0.95f, 0.35f), null);
        var cab = Part(b, loco, "Cab", MeshShapes.Box(1.5f, 1.6f, 1.1f), new Vector3(0, 1.2f, -1.3f), null);
        Part(b, loco, "Chimney", MeshShapes.Cylinder(0.18f, 0.6f), new Vector3(0, 1.8f, 1.2f), dark);
        Part(b, loco, "Chassis", MeshShapes.Box(1.6f, 0.35f, 3.6f), new Vector3(0, 0.35f, -0.2f), dark);
        var paint = TrainPaintings.Dress(cab);
        // Looked up by the name given to the part above, so the two strings must change together.
        var boilerPaint = TrainPaintings.Dress(loco.transform.Find("Boiler")!.gameObject);
        var options = SelectionPacks.Colour.options;
        var result = new PlayerResource[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            // No objects are listed, since a colour repaints the one model instead of swapping
            // models. Cab and boiler have separate painters, so each option needs an action for
            // both; with only one, the body would show two colours after a choice.
            result[i] = new PlayerResource { idObj = options[i].id, idExtra = options[i].extra };
            result[i].Selected.Add(new SceneAction(paint, nameof(PaintTrain.SetColorByIdNumber), options[i].extra));
            result[i].Selected.Add(new SceneAction(boilerPaint, nameof(PaintTrain.SetColorByIdNumber), options[i].extra));
        }
        return (paint, result);
    }

    private static GameObject Part(SceneBuilder b, GameObject parent, string name, Mesh mesh, Vector3 local, Material? material)
    {
        var go = Place(b, parent, name, local);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = material ?? new Material("loco body") { color = TrainPaintings.Colours()[0].color };
        });
        return go;
    }
}
