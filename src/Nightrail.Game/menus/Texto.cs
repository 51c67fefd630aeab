namespace Nightrail.Game;

/// <summary>One text in the four languages and the labels that show it.</summary>
public sealed class Texto
{
    public string Ing = "", Esp = "", Rus = "", Por = "";
    public Text[] papel = [];
    /// <summary>Which language the labels show now.</summary>
    public readonly bool[] idioma = new bool[SaveLoad.LanguageCount];

    public string In(int language) => language switch { 0 => Ing, 1 => Esp, 2 => Rus, _ => Por };

    /// <summary>The labels take the text of the current language; a label that fails is skipped, the others still change.</summary>
    public void Escribir()
    {
        if (papel.Length == 0) return;
        int language = SaveLoad.idioma;
        for (int i = 0; i < idioma.Length; i++) idioma[i] = i == language;
        var shown = RichText.Escape(In(language));
        foreach (var label in papel)
        {
            try
            {
                if (label.Exists()) label.text = shown;
            }
            catch (Exception e)
            {
                Log.Fault($"translation of \"{Ing}\"", e);
            }
        }
    }
}

/// <summary>The options of drop-down lists in the four languages: entry i of a language's array is option i.</summary>
public sealed class DropDownText
{
    public string[] ing = [], esp = [], rus = [], por = [];
    public Dropdown[] papel = [];
    private List<string[]>? lista;

    public void UpdateLanguaje()
    {
        lista ??= [ing, esp, rus, por];
        var texts = lista[Math.Clamp(SaveLoad.idioma, 0, lista.Count - 1)];
        foreach (var list in papel)
        {
            if (!list.Exists()) continue;
            for (int i = 0; i < list.options.Count && i < texts.Length; i++) list.options[i] = texts[i];
            list.RefreshShownValue();
        }
    }
}
