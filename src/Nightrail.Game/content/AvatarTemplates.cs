namespace Nightrail.Game;

/// <summary>The avatar of each selectable character; a template's name is the character id.</summary>
public static class AvatarTemplates
{
    public static readonly string[] Characters = ["Conductor", "Mechanic"];

    // Body variant and colours (clothes, skin) of each character, in the order of the ids.
    private static readonly (Genero genero, Color clothes, Color skin)[] Looks =
    [
        (Genero.Male, new Color(0.2f, 0.27f, 0.45f), new Color(0.85f, 0.68f, 0.55f)),
        (Genero.Female, new Color(0.55f, 0.3f, 0.16f), new Color(0.72f, 0.52f, 0.4f)),
    ];

    public static Template[] Register(TemplateRegistry templates)
    {
        var result = new Template[Characters.Length];
        for (int i = 0; i < Characters.Length; i++)
        {
            string id = Characters[i];
            result[i] = templates.Register(id, () => Build(id));
        }
        return result;
    }

    /// <summary>The character's figure alone, standing in its clothes: what the menu shows of it.</summary>
    public static GameObject MenuFigure(string id)
    {
        var (_, clothes, skin) = Looks[Math.Max(0, Array.IndexOf(Characters, id))];
        var root = FigureRig.Build(id, PlayerClips.Avatar(), clothes, skin);
        root.AddComponent<FigureMeshes>().Show(FigureRig.Parts(clothes, skin));
        return root;
    }

    /// <summary>The body variant of a character: its menu label and the voice it speaks with.</summary>
    public static Genero GeneroOf(string id) => Looks[Math.Max(0, Array.IndexOf(Characters, id))].genero;

    internal static GameObject Build(string id)
    {
        int index = Math.Max(0, Array.IndexOf(Characters, id));
        var (genero, clothes, skin) = Looks[index];
        return PlayerRig.Build(id, genero, clothes, skin);
    }
}
