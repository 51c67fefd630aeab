namespace Nightrail.Game;

/// <summary>One shot of the gun: its flash, sound and ray, the bullet hole it leaves and the hit it hands on.</summary>
public sealed partial class shootTurret
{
    public const float FlashSeconds = 0.3f;
    public const float HoleSeconds = 1.6f;

    /// <summary>How many holes of each kind can show at once; the oldest is reused.</summary>
    public const int HolesPerKind = 24;

    private GameObject? flash;
    private float flashUntil;
    private GameObject[][] holes = [];
    private float[][] holeUntil = [];
    private int[] nextHole = [];
    private Transform? holeHolder;

    /// <summary>The flash and each kind's holes, made once so that shots allocate no objects of their own.</summary>
    private void MakeEffects()
    {
        if (muzzleFlash is not null && boquilla is not null)
        {
            flash = Instantiate(muzzleFlash, boquilla);
            flash.transform.localPosition = Vector3.Zero;
            flash.transform.localRotation = Quaternion.Identity;
            flash.SetActive(false);
        }
        holes = new GameObject[bulletHole.Length][];
        holeUntil = new float[bulletHole.Length][];
        nextHole = new int[bulletHole.Length];
        var holder = holeHolder = new GameObject("Bullet Holes").transform;
        for (int k = 0; k < bulletHole.Length; k++)
        {
            var template = bulletHole[k].hole;
            holes[k] = template is null ? [] : new GameObject[HolesPerKind];
            holeUntil[k] = new float[holes[k].Length];
            for (int i = 0; i < holes[k].Length; i++)
            {
                holes[k][i] = Instantiate(template!, holder);
                holes[k][i].SetActive(false);
            }
        }
    }

    private void HideEffects()
    {
        float now = Time.time;
        if (flash is not null && flash.activeSelf && now >= flashUntil) flash.SetActive(false);
        for (int k = 0; k < holes.Length; k++)
            for (int i = 0; i < holes[k].Length; i++)
                if (holes[k][i].Exists() && holes[k][i].activeSelf && now >= holeUntil[k][i]) holes[k][i].SetActive(false);
    }

    /// <summary>The holes of one kind that show now (tests and the report count them).</summary>
    public int HolesShown(int kind)
    {
        int n = 0;
        if (kind >= 0 && kind < holes.Length)
            foreach (var h in holes[kind]) if (h.Exists() && h.activeSelf) n++;
        return n;
    }

    public bool FlashShown => flash is not null && flash.activeSelf;

    /// <summary>The shot's ray: from the muzzle along its forward direction, as far as the gun reaches, against the gun's hit layers.</summary>
    public bool ShotRay(out RaycastHit hit)
    {
        hit = default;
        if (boquilla is null) return false;
        return Physics.Raycast(boquilla.position, boquilla.forward, out hit, fireRange, HitBulletLayer, QueryTriggerInteraction.Ignore);
    }

    public void Disparar()
    {
        if (!isClone && idShake.Length > 0) ss?.SendEvent(idShake[0]);
        if (flash is not null)
        {
            flash.SetActive(true);
            flashUntil = Time.time + FlashSeconds;
        }
        var sm = ManageGame.mg?.sm;
        sm?.PlayClipAtPoint(transform.position, volumenFire, 5f, 10f, fireSound, "local", null, 1f);
        lastTimeShoot = Time.time;
        shots++;
        if (!ShotRay(out var hit)) return;
        hits++;

        var enemy = hit.collider.gameObject.GetComponent<DamageEnemy>();
        for (int k = 0; k < bulletHole.Length; k++)
        {
            if (!bulletHole[k].Matches(hit.collider.gameObject.tag)) continue;
            // A hole in an enemy goes where the enemy goes; every other one stays where it was struck.
            PlaceHole(k, hit.point, hit.normal, enemy is not null ? hit.collider.transform : holeHolder);
            sm?.PlayClipAtPoint(hit.point, bulletHole[k].volumen, 0f, 13f, bulletHole[k].impactSound, "local", null, 1f);
            break;
        }

        // Observers only show the shot: the hit reaches the monster from the gunner's client alone.
        if (!isClone && enemy is not null)
            enemy.CatchDamage(WeaponDamage * (1f + DamageBonus));
    }

    /// <summary>The upgrade bar's fill: 0 with no bar.</summary>
    public float DamageBonus => increaseDamage is not null && increaseDamage.Exists() ? Mathf.Clamp01(increaseDamage.fillAmount) : 0f;

    private void PlaceHole(int kind, Vector3 point, Vector3 normal, Transform? on)
    {
        var pool = holes[kind];
        if (pool.Length == 0) return;
        int i = nextHole[kind];
        nextHole[kind] = (i + 1) % pool.Length;
        // A hole that went with a destroyed object is gone: that slot stays empty.
        if (!pool[i].Exists()) return;
        var t = pool[i].transform;
        if (t.parent != on) t.SetParent(on, false);
        t.position = point + normal * 0.001f;
        t.rotation = Rotation.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        pool[i].SetActive(true);
        holeUntil[kind][i] = Time.time + HoleSeconds;
    }
}
