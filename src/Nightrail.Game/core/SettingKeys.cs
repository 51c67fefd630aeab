namespace Nightrail.Game;

/// <summary>The keys the game keeps in the settings store; each key is spelled here and nowhere else.</summary>
public static class SettingKeys
{
    // Declared keys, reached through SaveLoad (with the value type their writers use).
    /// <summary>int: the language index.</summary>
    public const string Idioma = "idioma";
    /// <summary>int: the graphics quality choice.</summary>
    public const string Calidad = "calidad";
    /// <summary>int: the frame-rate choice (0 is 60 frames a second, anything else 30).</summary>
    public const string Fps = "fps";
    /// <summary>float: the look sensitivity.</summary>
    public const string Sensibilidad = "sensibilidad";
    /// <summary>float: the turret's look sensitivity.</summary>
    public const string SensibilidadTurret = "sensibilidadTurret";
    /// <summary>int: the region choice of online play.</summary>
    public const string Region = "region";
    /// <summary>string: the region code of online play.</summary>
    public const string Servidor = "servidor";
    /// <summary>string: the player's name.</summary>
    public const string Nombre = "nombre";
    /// <summary>string: the room service of each region, <c>code=host:port</c> entries (see <see cref="RegionServers"/>).</summary>
    public const string RegionServers = "regionServers";

    // Keys that their components read and write directly.
    /// <summary>int: the ad-personalisation answer (0 personalised, 1 not); absent while the question is due.</summary>
    public const string Npa = "npa";
    /// <summary>string: the ad unit of the rewarded video.</summary>
    public const string AdRewardUnit = "adRewardUnit";
    /// <summary>string: the address of the game's privacy policy (http or https only).</summary>
    public const string PrivacyUrl = "privacyUrl";
    /// <summary>float: how long a rewarded video plays before its reward is earned, in seconds.</summary>
    public const string AdVideoSeconds = "adVideoSeconds";
    /// <summary>float: how long a rewarded video takes to load, in seconds.</summary>
    public const string AdLoadSeconds = "adLoadSeconds";
    /// <summary>int: make rewarded videos fail (see <see cref="RewardedVideoSettings"/>); 0 when missing.</summary>
    public const string AdFail = "adFail";
    /// <summary>int: 1 plays as if the device had no internet connection (no videos load); 0 when missing.</summary>
    public const string AdOffline = "adOffline";
    /// <summary>int: the microphone permission answer.</summary>
    public const string Microfono = "microfono";
    /// <summary>strings: the last room's rejoin ticket (the typed name, the room, the nickname there, its secret token).</summary>
    public const string RejoinName = "rejoinName";
    public const string RejoinRoom = "rejoinRoom";
    public const string RejoinNick = "rejoinNick";
    public const string RejoinToken = "rejoinToken";
    /// <summary>string: present once the one-time thank-you has been shown.</summary>
    public const string Agradecer1 = "agradecer1";
    /// <summary>string: the chosen character.</summary>
    public const string Jugadores = "jugadores";

    // The on-screen button layout: four float keys per button, its object's name followed by one of these.
    /// <summary>float: the button's transparency factor (1 when missing).</summary>
    public const string LayoutTransparency = "T";
    /// <summary>float: the button's size change, the size being the laid-out one × (1 + it) (0 when missing).</summary>
    public const string LayoutScale = "E";
    /// <summary>float: the screen x of the button's pivot, in pixels (the laid-out place when missing).</summary>
    public const string LayoutX = "PX";
    /// <summary>float: the screen y of the button's pivot, in pixels (the laid-out place when missing).</summary>
    public const string LayoutY = "PY";

    public static readonly string[] LayoutSuffixes = [LayoutTransparency, LayoutScale, LayoutX, LayoutY];

    public static string Layout(string buttonName, string suffix) => buttonName + suffix;

    /// <summary>string: the chosen enemy (an option id of the enemy pack).</summary>
    public const string EnemyPack = "enemy";
    /// <summary>string: the chosen locomotive colour (an option id of the colour pack).</summary>
    public const string ColourPack = "color";
}
