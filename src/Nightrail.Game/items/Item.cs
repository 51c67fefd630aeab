namespace Nightrail.Game;

/// <summary>
/// One kind of item. <see cref="amount"/> is how many the local player carries now: it lives in the
/// record for the length of a game scene and is never saved.
/// </summary>
public sealed class Item
{
    public string name = "";
    public int id;
    public int amount;
    public int max = 1;
    /// <summary>The inventory slot widget; it carries a <see cref="propiedades"/> component.</summary>
    public Template? PackIv;
    public TypeObject type = TypeObject.NotImportant;
    public string[] enoughText = [];
    public string[] pickupText = [];
    public string[] descripcion = [];

    /// <summary>The text of a per-language list for the current language; empty when the list is.</summary>
    public static string InLanguage(string[] texts) =>
        texts.Length == 0 ? "" : texts[Math.Clamp(SaveLoad.idioma, 0, texts.Length - 1)];
}
