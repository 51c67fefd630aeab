/*
 * Supplies the template for a message row, whose factory builds a new UI-layer object each time it
 * runs, with left-aligned text and no wording set yet.
 */
namespace Nightrail.Game;

/// <summary>One line of the on-screen message panel.</summary>
public static class MessageLine
{
    public const string TemplateName = "MessageLine";

    public static Template Template() => new(TemplateName, () =>
    {
        var line = new GameObject(TemplateName) { layer = Layers.UI };
        line.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(1200, 48));
        line.AddComponent<Text>(t =>
        {
            t.fontSize = 34;
            t.alignment = TextAnchor.MiddleLeft;
        });
        return line;
    });
}
