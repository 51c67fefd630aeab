/*
 * Builds the generator puzzle's screen under a HUD transform and wires it to a puzzleGenerator,
 * which it returns. The component and its three Eventos sit on the holder, while everything
 * visible hangs from the child "Dial", so hiding the dial leaves the logic's object active and
 * able to show it again. Taps reach the puzzle through a full-screen button at the back, and the
 * puzzle's beging, end and close actions show the dial, start another attempt and hide the dial.
 */
namespace Nightrail.Game;

/// <summary>
/// The start panel's dial on the screen: a ring with the target mark and the turning needle, the row of
/// hits as a bar beneath, a close button, and the whole screen to tap. The dial shows when an attempt
/// starts, the next attempt follows half a second after the last ends, and closing hides it.
/// </summary>
public static class GeneratorDial
{
    public const float NextAttemptSeconds = 0.5f;

    public static puzzleGenerator Build(Transform hud)
    {
        var holder = Ui(hud, "Generator Puzzle", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        holder.GetComponent<RectTransform>()!.Stretch();
        var dial = Ui(holder.transform, "Dial", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dial.GetComponent<RectTransform>()!.Stretch();

        // Created before its siblings so that it lies behind them; made later, it would cover the
        // close button and take its presses.
        var tap = Ui(dial.transform, "Tap Area", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        tap.GetComponent<RectTransform>()!.Stretch();
        // This image keeps its raycast target, unlike the dial's decoration, which turns it off so
        // that a tap on the ring or needle still lands here.
        var tapImage = tap.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.35f));
        var ring = Ui(dial.transform, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 460));
        ring.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = new Color(0.08f, 0.09f, 0.12f, 0.92f); i.raycastTarget = false; });
        var face = Ui(dial.transform, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        face.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = new Color(0.16f, 0.17f, 0.2f, 1f); i.raycastTarget = false; });
        var mark = Arm(dial.transform, "Mark", 70f, 205f);
        // At 235 long the needle reaches just past the ring's radius of 230, while the mark's 205
        // stays inside the face's 210.
        var needle = Arm(dial.transform, "Needle", 12f, 235f);
        var hub = Ui(dial.transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        hub.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = new Color(0.8f, 0.8f, 0.75f, 1f); i.raycastTarget = false; });

        var track = Ui(dial.transform, "Progress", new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(420, 26));
        track.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.1f, 0.1f, 0.12f, 0.9f); i.raycastTarget = false; });
        var fill = Ui(track.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GetComponent<RectTransform>()!.Stretch();
        var bar = fill.AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0f; i.color = new Color(0.95f, 0.75f, 0.2f, 1f); i.raycastTarget = false; });
        Label(dial.transform, "Hint", "TAP WHEN THE NEEDLE IS ON THE MARK", new Vector2(0, 300), 30);

        var cancel = Ui(dial.transform, "Close", new Vector2(0.5f, 0.5f), new Vector2(300, 240), new Vector2(90, 90));
        cancel.tag = PlayerHud.ButtonTag;
        var cancelImage = cancel.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = new Color(0.6f, 0.15f, 0.12f, 0.95f); });
        Label(cancel.transform, "X", "X", Vector2.Zero, 44);
        // No listener is added here: the button is handed to the puzzle as buttonCancel.
        var cancelButton = cancel.AddComponent<Button>(bt => bt.targetGraphic = cancelImage);

        var puzzle = holder.AddComponent<puzzleGenerator>(p =>
        {
            p.spotPoint = 20f;
            p.speedRotation = 200f;
            p.amount = 3;
            p.bar = bar;
            p.back = mark;
            p.front = needle;
            p.buttonCancel = cancelButton;
        });
        // Added after the puzzle because its listener calls it; using pointer down makes the tap
        // count at the press, not at the release.
        tap.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = tapImage;
            // The same colour for each state keeps the full-screen shade from flashing when
            // tapped.
            bt.colors = new ColorBlock(tapImage.color, tapImage.color, tapImage.color);
            bt.onPointerDown.AddListener(_ => puzzle.Click());
        });
        puzzle.beging = Actions(holder, 0f, new SceneAction(dial, nameof(GameObject.SetActive), true));
        // Targets the puzzle itself, so ending an attempt leads back into StartPuzzle after the
        // delay, with the dial left showing in between.
        puzzle.end = Actions(holder, NextAttemptSeconds, new SceneAction(puzzle, nameof(puzzleGenerator.StartPuzzle)));
        puzzle.close = Actions(holder, 0f, new SceneAction(dial, nameof(GameObject.SetActive), false));
        // Hidden only once all is wired; the beging action is what turns it on.
        dial.SetActive(false);
        return puzzle;
    }

    /// <summary>
    /// Each call adds another Eventos holding one timed action, so the holder ends up with three.
    /// Keep the returned reference, since looking the component up by type would not tell them
    /// apart.
    /// </summary>
    private static Eventos Actions(GameObject on, float delay, SceneAction action) =>
        on.AddComponent<Eventos>(e => e.eventos = [new Evento { tiempo = delay, evento = new SceneActionList().Add(action) }]);

    // A bar that turns about the dial's centre: its pivot sits at its foot, on the centre.
    private static Image Arm(Transform parent, string name, float width, float length)
    {
        var go = Ui(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, length));
        go.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        // No colour is set, so mark and needle both keep the Image default and differ here only in
        // size.
        return go.AddComponent<Image>(i => { i.sprite = Sprites.Square; i.raycastTarget = false; });
    }

    /// <summary>
    /// The 900 by 60 box is much wider than short texts need, and the hint's box overlaps the close
    /// button's top edge; with its raycast target off it takes no presses there.
    /// </summary>
    private static void Label(Transform parent, string name, string text, Vector2 position, int size)
    {
        var go = Ui(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(900, 60));
        go.AddComponent<Text>(t => { t.text = text; t.fontSize = size; t.raycastTarget = false; });
    }

    private static GameObject Ui(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiPart.Make(parent, name, anchor, position, size);
}
