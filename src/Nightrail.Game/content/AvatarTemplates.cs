namespace Nightrail.Game;

/// <summary>The avatar of each selectable character; a template's name is the character id.</summary>
public static class AvatarTemplates
{
    public static readonly string[] Characters = ["Conductor", "Mechanic"];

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

    internal static GameObject Build(string id)
    {
        var root = new GameObject(id) { tag = "Player", layer = 11 };
        var body = new GameObject("body") { layer = 11 };
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 0.9f, 0);
        var eye = new GameObject("eye") { layer = 11 };
        eye.transform.SetParent(root.transform, false);
        eye.transform.localPosition = new Vector3(0, 1.6f, 0);
        root.AddComponent<NetworkView>();
        return root;
    }
}
