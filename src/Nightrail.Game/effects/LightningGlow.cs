namespace Nightrail.Game;

/// <summary>
/// The cloud's and the bolt's look, from the two floats a flash drives: "_Evolution" (how far the glow
/// has grown) times "_Multi" (the flicker) gives the brightness, shown as the glow's emission and its
/// opacity over a tint kept in "_Tint".
/// </summary>
public static class LightningGlow
{
    public const string Tint = "_Tint";

    public static Material Make(string name, Color tint, Texture2D? texture = null)
    {
        var m = new Material(name) { renderQueue = Material.TransparentQueue, mainTexture = texture };
        m.SetColor(Tint, tint);
        m.SetFloat(Material.UnlitProperty, 1f);
        m.SetFloat("_NoFog", 1f);
        Shade(m);
        return m;
    }

    public static void Shade(Material m)
    {
        float k = Math.Clamp(m.GetFloat(rayo.Evolution) * m.GetFloat(rayo.Multi), 0f, 1.5f);
        var tint = m.GetColor(Tint);
        m.color = new Color(tint.r, tint.g, tint.b, Math.Min(1f, k));
        m.SetColor(Material.EmissionProperty, new Color(tint.r * k, tint.g * k, tint.b * k));
    }
}
