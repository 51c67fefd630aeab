namespace Nightrail.Game;

/// <summary>
/// Hears the room's notices about its members and shared values. The game scene's session manager
/// is the one listener and relays them to the hub; the room service knows it only by this interface.
/// </summary>
public interface IRoomListener
{
    void OnPlayerEnteredRoom(NetPlayer player);
    void OnPlayerLeftRoom(NetPlayer player);
    void OnMasterClientSwitched(NetPlayer newMaster);
    void OnRoomPropertiesUpdate(PropertyTable changed);
    void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed);
}
