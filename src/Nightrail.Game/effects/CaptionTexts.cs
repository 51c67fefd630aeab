namespace Nightrail.Game;

/// <summary>
/// The caption lines in the four languages (English, Spanish, Russian, Portuguese, the order of
/// <see cref="SaveLoad.idioma"/>), each with its direction arrow. Lines are made once and kept, so
/// showing a caption builds no string.
/// </summary>
public static class CaptionTexts
{
    public const int LanguageCount = 4;
    private static readonly int Kinds = Enum.GetValues<CaptionSound>().Length;
    private static readonly int Directions = Enum.GetValues<CaptionDirection>().Length;

    private static readonly string[][] Texts =
    [
        ["The monster has seen you", "El monstruo te ha visto", "Монстр тебя заметил", "O monstro viu você"],
        ["The monster is chasing the train", "El monstruo persigue el tren", "Монстр гонится за поездом", "O monstro persegue o trem"],
        ["A blow on the train", "Un golpe al tren", "Удар по поезду", "Um golpe no trem"],
        ["A bell rings", "Suena una campana", "Звонит колокол", "Um sino toca"],
        ["A generator starts", "Arranca un generador", "Запустился генератор", "Um gerador liga"],
        ["The match is over", "La partida ha terminado", "Игра окончена", "A partida terminou"],
    ];

    private static readonly string?[] Lines = new string?[Kinds * LanguageCount * Directions];

    /// <summary>The bare text of a caption; an unknown language falls back to English.</summary>
    public static string Text(CaptionSound kind, int language) =>
        Texts[(int)kind][language is >= 0 and < LanguageCount ? language : 0];

    /// <summary>The shown line: the text with the arrow of its direction on that side.</summary>
    public static string Line(CaptionSound kind, int language, CaptionDirection direction)
    {
        if (language is < 0 or >= LanguageCount) language = 0;
        int at = ((int)kind * LanguageCount + language) * Directions + (int)direction;
        return Lines[at] ??= Compose(Text(kind, language), direction);
    }

    private static string Compose(string text, CaptionDirection direction) => direction switch
    {
        CaptionDirection.Left => "\u2190 " + text,
        CaptionDirection.Right => text + " \u2192",
        CaptionDirection.Ahead => "\u2191 " + text,
        CaptionDirection.Behind => "\u2193 " + text,
        _ => text,
    };
}
