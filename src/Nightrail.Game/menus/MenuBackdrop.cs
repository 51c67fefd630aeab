/*
 * Build creates the scenery as plain UI images under one root and adds this component there,
 * handing it the train's transform. From then on Update moves only that transform, and the windows
 * follow because they are its children. No image takes raycasts, so the scenery doesn't catch
 * clicks meant for the menu.
 */
namespace Nightrail.Game;

/// <summary>
/// The night behind the main menu, drawn by the interface alone (it opens at once, with no map to build): a
/// dark sky fading to the horizon, a moon, stars, and a train's lit windows crossing slowly.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>
    /// Units per second and the width of the loop: a full pass from -1300 to 1300 takes 65 seconds.
    /// </summary>
    private const float TrainSpeed = 40f, TrainSpan = 2600f;
    public RectTransform? train;

    protected override void Update()
    {
        if (train is null) return;
        var at = train.anchoredPosition;
        // Unscaled time keeps the train moving even when the game's time scale is zero.
        at.X += TrainSpeed * Time.unscaledDeltaTime;
        if (at.X > TrainSpan / 2) at.X = -TrainSpan / 2;
        train.anchoredPosition = at;
    }

    public static void Build(SceneBuilder b, Transform parent)
    {
        var root = MenuWidgets.Element(b, parent, "Night", Vector2.Zero, new Vector2(1920, 1080));
        var sky = new Color(0.08f, 0.1f, 0.18f, 1f);
        for (int i = 0; i < 6; i++)
        {
            // k runs from 0 at the lowest band to 1 at the highest, so red falls from 0.128 to
            // 0.048 going up. Bands are 60 tall and 60 apart, which leaves no gaps.
            float k = i / 5f;
            var band = MenuWidgets.Element(b, root.transform, "Sky " + i, new Vector2(0, -300 + i * 60), new Vector2(1920, 60));
            band.AddComponent<Image>(im => { im.color = new Color(sky.r * (1.6f - k), sky.g * (1.5f - k), sky.b * (1.3f - k * 0.6f), 1f); im.raycastTarget = false; });
        }
        // The fixed seed gives the same stars on every build; adding or reordering draws in the
        // loop changes the whole pattern.
        var random = new System.Random(7);
        for (int i = 0; i < 70; i++)
        {
            var star = MenuWidgets.Element(b, root.transform, "Star", new Vector2(random.Next(-950, 950), random.Next(-80, 530)), new Vector2(3, 3));
            float glow = 0.5f + (float)random.NextDouble() * 0.5f;
            star.AddComponent<Image>(im => { im.color = new Color(glow, glow, glow * 1.05f, 1f); im.raycastTarget = false; });
        }
        var moon = MenuWidgets.Element(b, root.transform, "Moon", new Vector2(640, 380), new Vector2(90, 90));
        moon.AddComponent<Image>(im => { im.sprite = Sprites.Circle; im.color = new Color(0.9f, 0.9f, 0.8f, 1f); im.raycastTarget = false; });
        var ground = MenuWidgets.Element(b, root.transform, "Ground", new Vector2(0, -440), new Vector2(1920, 200));
        ground.AddComponent<Image>(im => { im.color = new Color(0.02f, 0.025f, 0.035f, 1f); im.raycastTarget = false; });
        var train = MenuWidgets.Element(b, root.transform, "Train", new Vector2(-600, -330), new Vector2(900, 40));
        train.AddComponent<Image>(im => { im.color = new Color(0.03f, 0.03f, 0.04f, 1f); im.raycastTarget = false; });
        for (int i = 0; i < 14; i++)
        {
            // Positions are relative to the train, running from -420 to 386.
            var window = MenuWidgets.Element(b, train.transform, "Window", new Vector2(-420 + i * 62, 4), new Vector2(30, 14));
            window.AddComponent<Image>(im => { im.color = new Color(0.95f, 0.75f, 0.35f, 1f); im.raycastTarget = false; });
        }
        root.AddComponent<MenuBackdrop>(m => m.train = train.GetComponent<RectTransform>());
    }
}
