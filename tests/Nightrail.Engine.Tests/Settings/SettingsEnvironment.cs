namespace Nightrail.Engine.Tests.Settings;

/// <summary>Tests that set XDG_CONFIG_HOME run one at a time: the variable belongs to the whole process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SettingsEnvironment
{
    public const string Name = "settings environment";
}
