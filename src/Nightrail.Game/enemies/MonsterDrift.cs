using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// Keeps the copies of the monster together. Every client walks its own copy on its own navigation,
/// in step through the monster's calls; this only streams where the view's owner (the master) sees it,
/// and a copy that has drifted far from that (a late joiner's, which starts at the spawn point) jumps
/// there. Small differences are left to each client's navigation, so the chased player's own copy,
/// which judges reach and blows, is never pulled about.
/// </summary>
public sealed class MonsterDrift : Behaviour, INetworkObserved
{
    public float snapDistance = 3f;
    public NavAgent? agent;

    public int Snaps { get; private set; }

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WritePosition(transform.position);
            stream.WriteRotation(transform.rotation);
            return;
        }
        var position = stream.ReadPosition();
        var rotation = stream.ReadRotation();
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        if (Vector3.Distance(transform.position, position) <= snapDistance) return;
        transform.rotation = rotation;
        if (agent.Exists()) agent.Warp(position);
        else transform.position = position;
        Snaps++;
    }
}
