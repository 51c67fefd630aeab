/*
 * Tests of the screen where a player drags, resizes and fades the on-screen controls. Each test
 * opens its own LayoutTestWorld at 1920×1080, then either plays fingers and the mouse through the
 * input slot or calls the editor directly. Results are read back as screen positions, slider
 * values, titles and stored settings. A drag needs stepped frames, because the pointers are polled
 * once per frame, while slider changes and direct calls are checked at once.
 */
namespace Nightrail.Game.Tests.menus;

public class LayoutEditorTests
{
    // At 1920×1080 the canvas scale is 1: the jump button (170 across) sits 150 in from the right and 170 up.
    private static readonly Vector2 JumpAt = new(1920 - 150, 170);
    /// <summary>
    /// Half of the button's 170. Its centre can come no nearer than this to an edge while the
    /// button is wholly visible, so the largest x is 1920 - 85 = 1835.
    /// </summary>
    private const float JumpHalf = 85f;

    private static Vector2 At(SettingButton b) => b.First!.GetScreenPosition();

    /// <summary>
    /// Compares by distance, not by equality, since a dragged position is built up from
    /// interpolated floats.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each axis is limited by itself. In the first case x would be 1770 + 500 = 2270 and stops at
    /// 1835, while y stays at 170.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 1920 - JumpHalf, 170f)]         // past the right edge: the right side on the edge
    [InlineData(-3000f, 0f, JumpHalf, 170f)]              // past the left edge
    [InlineData(0f, -500f, 1920 - 150f, JumpHalf)]        // past the bottom
    [InlineData(0f, 2000f, 1920 - 150f, 1080 - JumpHalf)] // past the top
    [InlineData(-300f, 200f, 1920 - 450f, 370f)]          // inside: follows the finger exactly
    public void A_dragged_button_follows_the_finger_and_stops_wholly_on_screen(float dx, float dy, float x, float y)
    {
        using var t = new LayoutTestWorld();
        AssertNear(JumpAt, At(t.Button("jump")));
        t.Drag(0, JumpAt, JumpAt + new Vector2(dx, dy));
        // The drag has already let go here: the selection outlives the release, so the sliders
        // still have a button to act on, but the pointer id is given back.
        Assert.Same(t.Button("jump"), t.Editor.actualSelected);
        AssertNear(new Vector2(x, y), At(t.Button("jump")));
        Assert.Equal(CustomizeButton.NoPointer, t.Editor.idPointer);
    }

    [Fact]
    public void Enlarging_a_button_in_a_corner_pulls_it_back_on_screen_and_the_size_stays_in_range()
    {
        using var t = new LayoutTestWorld();
        var jump = t.Button("jump");
        t.Drag(0, JumpAt, new Vector2(1920, 0));
        AssertNear(new Vector2(1920 - JumpHalf, JumpHalf), At(jump));

        var slider = t.Editor.escala!;
        // Scale 0 is the laid-out size and 1 doubles it, 170 to 340. The half-width grows from 85
        // to 170, so the centre has to move from (1835, 85) to (1750, 170) to keep the button on
        // screen.
        slider.value = 1f;
        Assert.Equal(new Vector2(340, 340), jump.First!.GetLayoutSize());
        AssertNear(new Vector2(1920 - 170, 170), At(jump));

        // The slider cannot go past the sizes a player may choose.
        slider.value = 5f;
        Assert.Equal(SimpleButton.MaxEscala, jump.escala);
        slider.value = -5f;
        Assert.Equal(SimpleButton.MinEscala, jump.escala);
        // Half of 170, so the smallest choice still leaves a button that can be seen and pressed.
        Assert.Equal(new Vector2(85, 85), jump.First!.GetLayoutSize());
        Assert.Equal(SimpleButton.MinTransparencia, t.Editor.transparencia!.minValue);
    }

    [Fact]
    public void Selecting_a_button_sets_the_title_and_the_sliders_from_it()
    {
        using var t = new LayoutTestWorld();
        var run = t.Button("run");
        // The values are set on the button and not through the sliders, so the sliders can only
        // show them if selecting reads them from the button.
        run.Transparencia(0.5f);
        run.Escalar(0.25f, out _);
        t.Editor.SeleccionarBoton("run");
        Assert.Equal("Run", t.Editor.tittle!.text);
        Assert.Equal(0.5f, t.Editor.transparencia!.value);
        Assert.Equal(0.25f, t.Editor.escala!.value);

        // An unknown name clears the earlier selection, and the title falls back to the name of
        // the screen.
        t.Editor.SeleccionarBoton("no such button");
        Assert.Null(t.Editor.actualSelected);
        Assert.Equal("Controls layout", t.Editor.tittle.text);
    }

    [Fact]
    public void Saving_writes_four_float_keys_per_control_and_every_one_is_declared_as_a_float()
    {
        using var t = new LayoutTestWorld();
        // The button ends at (1370, 470), well inside the screen, so no edge limit alters the
        // position that is stored.
        t.Drag(0, JumpAt, JumpAt + new Vector2(-400, 300));
        t.Editor.escala!.value = 0.5f;
        t.Editor.transparencia!.value = 0.6f;
        Assert.False(t.Settings.HasKey("Button jumpPX"));  // nothing is stored before saving
        t.Editor.Guardar();

        Assert.Equal(0.6f, t.Settings.GetFloat("Button jumpT"));
        Assert.Equal(0.5f, t.Settings.GetFloat("Button jumpE"));
        Assert.Equal(JumpAt.X - 400, t.Settings.GetFloat("Button jumpPX"), 2);
        Assert.Equal(JumpAt.Y + 300, t.Settings.GetFloat("Button jumpPY"), 2);
        // The joystick was never touched, yet its scale is written too: saving covers the controls
        // that were left as laid out.
        Assert.Equal(0f, t.Settings.GetFloat("JoystickE"));

        var declared = SaveLoad.DefaultKeys();
        foreach (var b in t.Editor.buttons)
        {
            foreach (var suffix in new[] { "T", "E", "PX", "PY" })
            {
                // A key is the game object's name plus a suffix, as in "Button jumpPX". Renaming
                // the object would therefore lose the player's stored layout for it.
                var key = b.gameObject.name + suffix;
                Assert.Equal(SettingKind.Float, t.Settings.KindOf(key));
                // Single fails on a missing declaration and also on a key declared twice.
                var entry = Assert.Single(declared, k => k.name == key);
                Assert.Equal(StoredKey.Float, entry.typeData);
                Assert.IsType<float>(SaveLoad.Save!.GetData(key));
            }
        }
        // A key that holds text shows that the declared type follows the key, and is not float for
        // the whole table.
        Assert.Equal(StoredKey.String, Assert.Single(declared, k => k.name == SettingKeys.Agradecer1).typeData);
    }

    [Fact]
    public void Reset_puts_every_control_back_as_laid_out_without_storing_anything()
    {
        using var t = new LayoutTestWorld();
        var jump = t.Button("jump");
        var stick = t.Button(PlayerHud.JoystickName);
        // Taken before any change, as the joystick's laid-out place has no constant here.
        var stickAt = At(stick);
        t.Drag(0, JumpAt, JumpAt - new Vector2(600, 0));
        t.Editor.escala!.value = 0.8f;
        t.Editor.transparencia!.value = 0.3f;
        // Two controls are now changed and the joystick is the selected one, so the reset has to
        // reach beyond the selection.
        t.Editor.SeleccionarBoton(PlayerHud.JoystickName);
        t.Editor.escala.value = -0.4f;

        t.Editor.Reset();
        AssertNear(JumpAt, At(jump));
        Assert.Equal(new Vector2(170, 170), jump.First!.GetLayoutSize());
        Assert.Equal(1f, jump.transparencia);
        // Full transparencia is drawn with an alpha of 0.4, not 1: the value scales the button's
        // own opacity.
        Assert.Equal(0.4f, jump.boton!.button!.color.a, 4);
        AssertNear(stickAt, At(stick));
        // The sliders are brought back as well, or they would show the old values of the selected
        // joystick.
        Assert.Equal(0f, t.Editor.escala.value);
        Assert.Equal(1f, t.Editor.transparencia.value);
        Assert.False(t.Settings.HasKey("Button jumpT"));
    }

    [Fact]
    public void No_pointer_is_minus_one_and_neither_it_nor_a_stray_mouse_moves_anything()
    {
        using var t = new LayoutTestWorld();
        var editor = t.Editor;
        // Selecting by name gives the editor a button but no pointer, the state in which a stray
        // drag could do harm.
        editor.SeleccionarBoton("jump");
        Assert.Equal(-1, editor.idPointer);

        // A drag that claims the "no pointer" id, or comes from a pointer that never pressed, does nothing.
        editor.PointerDrag(CustomizeButton.NoPointer, new Vector2(100, 100));
        editor.PointerDrag(0, new Vector2(100, 100));
        AssertNear(JumpAt, At(t.Button("jump")));
        editor.PointerDown(CustomizeButton.NoPointer, JumpAt, null);
        Assert.Equal(CustomizeButton.NoPointer, editor.idPointer);

        // The mouse is an ordinary pointer with an id of its own: it drags while held and lets go on release.
        t.Drag(TouchTracker.MouseSource, JumpAt, JumpAt - new Vector2(200, 0), hold: true);
        Assert.True(editor.idPointer >= 0);
        AssertNear(JumpAt - new Vector2(200, 0), At(t.Button("jump")));
        t.Up(TouchTracker.MouseSource);
        t.Step();
        Assert.Equal(CustomizeButton.NoPointer, editor.idPointer);
        // The button stays where it was let go, as no pointer holds it any more.
        editor.PointerDrag(0, new Vector2(300, 300));
        AssertNear(JumpAt - new Vector2(200, 0), At(t.Button("jump")));
    }

    [Fact]
    public void A_second_finger_during_a_drag_stops_the_button_moving()
    {
        using var t = new LayoutTestWorld();
        t.Drag(0, JumpAt, JumpAt - new Vector2(100, 0), hold: true);
        // The reference is taken while the first finger still holds the button, before the second
        // one lands.
        var held = At(t.Button("jump"));
        AssertNear(JumpAt - new Vector2(100, 0), held);
        t.Down(1, new Vector2(1000, 600));
        t.Step();
        // The first finger goes 300 further left, which would show at once if the drag were still
        // running.
        t.Move(0, JumpAt - new Vector2(400, 0));
        t.Step(3);
        AssertNear(held, At(t.Button("jump")));
        // The second finger never took the drag.
        Assert.NotEqual(1, t.Editor.idPointer);
    }

    [Fact]
    public void The_title_and_labels_follow_the_language_also_when_it_changed_while_hidden()
    {
        using var t = new LayoutTestWorld();
        var editor = t.Editor;
        Assert.Equal("Controls layout", editor.tittle!.text);
        SaveLoad.idioma = 2;
        // Setting the language only stores the number; the event makes the shown texts translate
        // themselves again.
        ManageEvent.eventos!.UpdateLanguage.Invoke();
        Assert.Equal("Раскладка управления", editor.tittle.text);
        editor.SeleccionarBoton("jump");
        Assert.Equal("Прыжок", editor.tittle.text);

        var root = LayoutTestWorld.Find<Canvas>().gameObject;
        Assert.Equal("Layout Editor", root.name);
        root.SetActive(false);
        // No event is raised this time, so the new texts can only come from the screen being
        // switched on again. The title is still the jump button's, which shows that the selection
        // survives hiding.
        SaveLoad.idioma = 3;
        root.SetActive(true);
        Assert.Equal("Pular", editor.tittle.text);
        Assert.Contains(root.GetComponentsInChildren<Text>(), x => x.text == "Salvar");
    }
}
