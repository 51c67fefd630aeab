namespace Nightrail.Game;

/// <summary>The monster's senses: the sphere scan for players and the test of whether the chased one is still in sight.</summary>
public sealed partial class GorvanController
{
    private readonly PlayerSense sense = new();
    private cam? localCamera;

    public Vector3 SphereCentre => transform.TransformPoint(centerSphere);

    /// <summary>Looks for a player inside the sphere; online the first client to name one wins the chase.</summary>
    public void CheckTargetVisible()
    {
        if (Time.time < timePlayerCheck || ciego || WithOwner)
        {
            if (WithOwner) canSeeTarget = false;
            return;
        }
        timePlayerCheck = Time.time + timePlayer;
        var found = FindPlayer();
        if (found is not null && !LocalOnTrain)
        {
            if (Room is not null)
            {
                var nick = found.GetComponentInParent<NetworkView>()?.Owner?.NickName;
                if (nick is not null && ManageGame.mg?.GetPlayerByName(nick).Exists() == true)
                {
                    Send("SetTargetRpc", nick);
                    return;
                }
            }
            else
            {
                owner = LocalName;
                target = found;
                canSeeTarget = true;
                SetState(StateEnemy.Chase);
                return;
            }
        }
        canSeeTarget = false;
    }

    private Transform? FindPlayer() => sense.FindPlayer(SphereCentre, radio, layerHit, playerTag);

    /// <summary>Whether the chased player is still in sight: the monster notices within its radius and loses him beyond twice that.</summary>
    public bool PlayerVisible()
    {
        if (!target.Exists() || ciego) return false;
        if (IamControlingThis() && LocalOnTrain) return false;
        if (IsDown(target)) return false;
        return Vector3.Distance(SphereCentre, target.position) <= 2f * radio;
    }

    private bool IsDown(Transform avatar) => sense.IsDown(avatar);

    private bool LocalOnTrain
    {
        get
        {
            if (!localCamera.Exists()) localCamera = Camera.main?.GetComponent<cam>();
            return localCamera is { isOnTrain: true };
        }
    }
}
