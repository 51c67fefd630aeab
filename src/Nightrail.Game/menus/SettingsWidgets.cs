namespace Nightrail.Game;

/// <summary>The widgets of a settings page; a page may leave out any of them (the pause menu has no region or name).</summary>
public sealed class SettingsWidgets
{
    public Dropdown? idioma, calidad, fps, fullscreen, windowSize, region, captions;
    public Slider? sensibilidad, sensibilidadTurret, interfaceScale;
    public InputField? nombre;
}
