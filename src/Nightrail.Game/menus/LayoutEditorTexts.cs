/*
 * Holds the layout screen's wording as parallel arrays, where a position stands for the same
 * language in each one. The screen keeps the arrays and calls Pick again whenever its texts are
 * rebuilt, so a language change needs no new objects.
 */
namespace Nightrail.Game;

/// <summary>The layout screen's words: English, Spanish, Russian, Portuguese.</summary>
public static class LayoutEditorTexts
{
    public static readonly string[] Title = ["Controls layout", "Diseño de controles", "Раскладка управления", "Layout dos controles"];
    public static readonly string[] Hint =
    [
        "Press a control and drag it. Set its size and transparency above.",
        "Pulsa un control y arrástralo. Ajusta su tamaño y transparencia arriba.",
        "Нажмите на элемент и перетащите его. Размер и прозрачность — выше.",
        "Toque um controle e arraste-o. Ajuste o tamanho e a transparência acima.",
    ];
    public static readonly string[] Size = ["Size", "Tamaño", "Размер", "Tamanho"];
    public static readonly string[] Transparency = ["Transparency", "Transparencia", "Прозрачность", "Transparência"];
    public static readonly string[] Save = ["Save", "Guardar", "Сохранить", "Salvar"];
    public static readonly string[] Reset = ["Reset", "Restablecer", "Сбросить", "Redefinir"];
    public static readonly string[] Back = ["Back", "Volver", "Назад", "Voltar"];
    /// <summary>
    /// Names the pack a press switches to, so it is on the button while the on-foot pack shows.
    /// </summary>
    public static readonly string[] ShowTurret = ["Turret buttons", "Botones de torreta", "Кнопки турели", "Botões da torre"];
    public static readonly string[] ShowOnFoot = ["On-foot buttons", "Botones a pie", "Кнопки пешком", "Botões a pé"];
    public static readonly string[] Saved = ["Layout saved", "Diseño guardado", "Раскладка сохранена", "Layout salvo"];

    /// <summary>The entry of the current language; English when the index is out of range.</summary>
    public static string Pick(string[] texts)
    {
        // Read on each call: 2 gives the Russian entry, while -1 or 4 falls back to entry 0, so an
        // array needs at least one entry.
        int i = SaveLoad.idioma;
        return i >= 0 && i < texts.Length ? texts[i] : texts[0];
    }
}
