namespace Nightrail.Game;

/// <summary>How a bot plays: when the room's master among the bots starts and stops the train, and how it talks.</summary>
public sealed record BotSettings
{
    /// <summary>Seconds after the bot's avatar spawned before the master pulls the cab lever (starting the match).</summary>
    public float StartTrainAfter { get; init; } = 15f;

    /// <summary>From this moment on the master stops the train and the bots stay off it, so that a run's last reports agree.</summary>
    public DateTimeOffset? QuietAt { get; init; }

    /// <summary>Sends a chat line through whatever the chat of the room offers; none keeps the bot quiet.</summary>
    public Action<string>? Chat { get; init; }

    /// <summary>Seconds between two chat lines, at random within this range.</summary>
    public float ChatEveryMin { get; init; } = 40f;
    public float ChatEveryMax { get; init; } = 90f;
}
