namespace Nightrail.Game;

/// <summary>The one-time thank-you: its scripted list runs at the first start of an install, never again.</summary>
public sealed class Agradecer : Behaviour
{
    /// <summary>The thank-you's scripted actions.</summary>
    public Eventos? agradecer;

    protected override void Start()
    {
        var store = World.Settings;
        if (store.HasKey(SettingKeys.Agradecer1)) return;
        Log.Info("agradeciendo");
        if (agradecer.Exists()) agradecer.Accion();
        store.SetString(SettingKeys.Agradecer1, SettingKeys.Agradecer1);
    }
}
