namespace Nightrail.Desktop.Tests;

/// <summary>The committed vault script, played headless on the night map.</summary>
public class VaultScriptTests
{
    [Fact]
    public void The_scripted_walk_from_the_first_start_vaults_the_platform_fence_once_and_ends_past_it()
    {
        var r = CommittedScript.PlayForReport(CommittedScript.Find("player", "vault-night-map.txt"), "--seed", "42");
        var positioning = r.GetProperty("positioning");
        Assert.Equal(1, positioning.GetProperty("vaults").GetInt32());
        Assert.False(positioning.GetProperty("vaulting").GetBoolean());
        Assert.False(positioning.GetProperty("seguir").GetBoolean());
        var player = r.GetProperty("player");
        Assert.Equal(0, player.GetProperty("jumps").GetInt32()); // the press was the vault, not a plain jump
        var p = player.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The platform fence stands at (25.9, -149.0) across the way from the start, its far side along (-0.469, 0.883).
        float past = (p[0] - 25.9f) * -0.469f + (p[2] + 149.0f) * 0.883f;
        Assert.True(past > 0.5f, $"the player stands {past:0.00} m past the fence line");
    }
}
