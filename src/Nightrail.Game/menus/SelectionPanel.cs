/*
 * Builds the canvas through which the player drives the three selectors. A click on a choice calls
 * that selector's Seleccionar, which runs the UnSelected lists of the other options and then the
 * Selected list of the chosen one; Wire has filled those lists with the actions that recolour the
 * buttons and rewrite the caption. The panel therefore keeps no selection state and also follows
 * choices made without a click. The selectors must already hold their option arrays when Build
 * runs, because it makes one button per entry.
 */
namespace Nightrail.Game;

/// <summary>
/// The selection screen's widgets, laid out for 1920×1080 over the stage's view: what is chosen above each
/// column, the choices in a bar below, and the button that closes the screen. Each option's Selected and
/// UnSelected wiring marks its button and names it in its column's caption.
/// </summary>
public static class SelectionPanel
{
    public sealed record Widgets(GameObject gameObject, Button done);

    /// <summary>
    /// The columns sit at x -560, 0 and 560, in the same left-to-right order as the figures on the
    /// stage.
    /// </summary>
    private const float ColumnX = 560f;
    private static readonly Vector2 ChoiceSize = new(250, 84);
    private static readonly Vector2 SwatchSize = new(92, 84);

    public static Widgets Build(SceneBuilder b, SeleccionarJugador characters, SeleccionarObjeto enemy, SeleccionarObjeto colour)
    {
        var canvas = MenuWidgets.Screen(b, "Selection Canvas", backdrop: false);
        var t = canvas.transform;
        MenuWidgets.Label(b, t, "Title", "Choose your character", new Vector2(0, 470), new Vector2(1500, 80), fontSize: 54, color: MenuWidgets.ButtonColor);
        // Spans y -540 to -210, so the choices at -290, the hint at -395 and the button at -480
        // all fall inside it.
        var bar = MenuWidgets.Element(b, t, "Choice Bar", new Vector2(0, -375), new Vector2(1920, 330));
        bar.AddComponent<Image>(i => { i.color = MenuWidgets.PanelColor; i.raycastTarget = false; });

        var who = Column(b, t, "Character", -ColumnX);
        for (int i = 0; i < characters.jugadores.Length; i++)
        {
            var j = characters.jugadores[i];
            // Declared inside the loop so that each click handler keeps its own id; a captured i
            // would be shared by all the handlers.
            string id = j.idName;
            var mark = Choice(b, t, "Character " + id, id, new Vector2(-ColumnX + (i - 0.5f) * 270, -290), () => characters.Seleccionar(id));
            string caption = $"{id} ({(AvatarTemplates.GeneroOf(id) == Genero.Female ? "female" : "male")})";
            Wire(j.Selected, j.UnSelected, mark, who, caption);
        }

        var foe = Column(b, t, "Enemy", 0f);
        for (int i = 0; i < enemy.objetos.Length; i++)
        {
            // Labels and ids come from the pack, the wiring from the selector's array, and only
            // the index pairs them. SelectionStage fills that array from the same options in the
            // same order; reordering one alone would make a button select one option and light up
            // for another.
            var option = SelectionPacks.Enemy.options[i];
            var mark = Choice(b, t, "Enemy " + option.id, option.label, new Vector2((i - 0.5f) * 270, -290), () => enemy.Seleccionar(option.id));
            Wire(enemy.objetos[i].Selected, enemy.objetos[i].UnSelected, mark, foe, option.label);
        }

        var paint = Column(b, t, "Train colour", ColumnX);
        var tints = TrainPaintings.Colours();
        for (int i = 0; i < colour.objetos.Length; i++)
        {
            var option = SelectionPacks.Colour.options[i];
            // Each frame is 92 + 12 = 104 wide, the same as the step, so neighbouring frames
            // touch. Index 2 lands on the column's centre: with five colours the centres run from
            // x 352 to 768.
            var mark = Swatch(b, t, option, tints[i].color, new Vector2(ColumnX + (i - 2) * 104, -290), () => colour.Seleccionar(option.id));
            Wire(colour.objetos[i].Selected, colour.objetos[i].UnSelected, mark, paint, option.label);
        }

        MenuWidgets.Label(b, t, "Hint", "In a room you create, everyone faces the enemy you chose; the colour is yours alone.",
            new Vector2(0, -395), new Vector2(1700, 48), fontSize: 28, color: MenuWidgets.DimTextColor);
        // The handler passed here is empty; SelectionScreen.Build adds its Close to the returned
        // button.
        var done = MenuWidgets.Button(b, t, "Button Done", "DONE", new Vector2(0, -480), new Vector2(360, 76), () => { });
        return new Widgets(canvas, done);
    }

    /// <summary>A column's heading and the caption that names its choice.</summary>
    private static Text Column(SceneBuilder b, Transform parent, string heading, float x)
    {
        MenuWidgets.Label(b, parent, heading + " Heading", heading, new Vector2(x, 400), new Vector2(520, 56), fontSize: 34, color: MenuWidgets.DimTextColor);
        return MenuWidgets.Label(b, parent, heading + " Choice", "", new Vector2(x, 345), new Vector2(520, 60), fontSize: 42);
    }

    private static SelectedMark Choice(SceneBuilder b, Transform parent, string name, string label, Vector2 at, Action pick)
    {
        var button = MenuWidgets.Button(b, parent, name, label, at, ChoiceSize, pick, quiet: true);
        return button.gameObject.AddComponent<SelectedMark>(m =>
        {
            m.image = button.GetComponent<Image>();
            m.label = button.GetComponentInChildren<Text>();
        });
    }

    // A swatch keeps its colour; its frame shows the choice.
    private static SelectedMark Swatch(SceneBuilder b, Transform parent, PackOption option, Color tint, Vector2 at, Action pick)
    {
        var frame = MenuWidgets.Element(b, parent, "Colour " + option.id, at, SwatchSize + new Vector2(12, 12));
        var frameImage = frame.AddComponent<Image>(i => { i.color = Color.clear; i.raycastTarget = false; });
        var swatch = MenuWidgets.Element(b, frame.transform, "Swatch", Vector2.Zero, SwatchSize);
        var image = swatch.AddComponent<Image>(i => i.color = tint);
        swatch.AddComponent<Button>(bt => { bt.targetGraphic = image; bt.onClick.AddListener(pick); });
        // The frame extends 6 units past the swatch on each side and is clear until marked. With
        // no label set, the mark recolours the frame alone, and the tint on the child stays as it
        // is.
        return frame.AddComponent<SelectedMark>(m => { m.image = frameImage; m.off = Color.clear; });
    }

    /// <summary>
    /// Nothing clears the caption on unselecting: the selector runs UnSelected on the others before
    /// Selected on the chosen one, so the new name simply overwrites the old.
    /// </summary>
    private static void Wire(SceneActionList selected, SceneActionList unselected, SelectedMark mark, Text caption, string name)
    {
        selected.Add(new SceneAction(mark, nameof(SelectedMark.On)));
        selected.Add(new SceneAction(caption, nameof(Text.text), name));
        unselected.Add(new SceneAction(mark, nameof(SelectedMark.Off)));
    }
}
