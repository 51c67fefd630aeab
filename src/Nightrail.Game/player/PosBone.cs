namespace Nightrail.Game;

public enum typeCollider { box = 0, sphere = 1, capsule = 2 }

/// <summary>
/// A posing tool for a bone hierarchy: it records the local pose of the object and every bone under it,
/// pastes a recorded pose back, and scales the object's collider. Copies pile up, so after several a
/// paste applies the first; a paste with nothing recorded leaves the bones as they are.
/// </summary>
public sealed class PosBone : Behaviour
{
    public readonly List<Transform> bones = new();
    public readonly List<Vector3> pos = new();
    public readonly List<Quaternion> rot = new();
    public typeCollider typeCol;
    public float multiplier = 2f;

    protected override void Awake()
    {
        bones.Clear();
        Collect(transform);
    }

    private void Collect(Transform t)
    {
        bones.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    public void Copy()
    {
        Log.Info("copiando");
        foreach (var b in bones)
        {
            pos.Add(b.localPosition);
            rot.Add(b.localRotation);
        }
    }

    public void Paste()
    {
        Log.Info("pegando");
        // Index i of the first copy is bone i; later copies follow it in the lists.
        int n = Math.Min(bones.Count, Math.Min(pos.Count, rot.Count));
        for (int i = 0; i < n; i++)
        {
            if (!bones[i].Exists()) continue;
            bones[i].localPosition = pos[i];
            bones[i].localRotation = rot[i];
        }
    }

    public void Multiplicar()
    {
        switch (typeCol)
        {
            case typeCollider.box when GetComponent<BoxCollider>() is { } box:
                box.size *= multiplier;
                break;
            case typeCollider.sphere when GetComponent<SphereCollider>() is { } sphere:
                sphere.radius *= multiplier;
                break;
            case typeCollider.capsule when GetComponent<CapsuleCollider>() is { } capsule:
                capsule.radius *= multiplier;
                break;
            default:
                Log.Warn($"PosBone on '{gameObject.name}': no {typeCol} collider to scale");
                break;
        }
    }
}
