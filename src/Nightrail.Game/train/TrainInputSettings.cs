namespace Nightrail.Game;

/// <summary>The keyboard keys for driving the train at a desk, as the engine's key codes. Nothing in the game reads them yet; they are the defaults a driving screen starts from.</summary>
public sealed class TrainInputSettings
{
    public int toggleEngine = 101;          // E
    public int forward = 119;               // W
    public int reverse = 115;               // S
    public int increaseSpeed = 280;         // Page Up
    public int decreaseSpeed = 281;         // Page Down
    public float speedIncreaseAmount = 5f;
    public int brakes = 32;                 // Space
    public int toggleEmergencyBrakes = 306; // Left Control
    public int lights = 108;                // L
    public int internalLights = 105;        // I
    public int honk = 104;                  // H
    public int bell = 98;                   // B
    public int cabinLeftDoor = 49;          // 1
    public int cabinRightDoor = 50;         // 2
    public int passengerLeftDoor = 51;      // 3
    public int passengerRightDoor = 52;     // 4
    public int[] customEventTriggers = [];
}
