namespace Nightrail.Game;

/// <summary>One colour the players may choose for the locomotive: its name, its number and the colour.</summary>
public sealed class Colores
{
    public string idColor = "";
    public int idNumber;
    public Color color = Color.white;
}

/// <summary>
/// Paints a part of the locomotive's body in the colour the players chose (the session manager's
/// <see cref="ManageGame.ColorTrain"/>). The paint goes on the renderer's own material instance: the
/// material it was built with is shared, and painting that would recolour everything else that wears it.
/// </summary>
public sealed class PaintTrain : Behaviour, ISessionReportSource
{
    public MeshRenderer? mesh;

    /// <summary>The colours; the first is used for any id that matches none.</summary>
    public Colores[] colores = [];

    /// <summary>The colour painted last; none before the first paint.</summary>
    public Colores? painted;

    protected override void Start() => SetColor();

    /// <summary>Paints in the session's chosen colour; outside a game session (a menu) nothing happens.</summary>
    public void SetColor()
    {
        if (ManageGame.mg is { } mg) SetColorByIdNumber(mg.ColorTrain);
    }

    public void SetColor(string idColor)
    {
        foreach (var c in colores)
            if (c is not null && c.idColor == idColor) { Paint(c); return; }
        Paint(First);
    }

    public void SetColorByIdNumber(int id)
    {
        foreach (var c in colores)
            if (c is not null && c.idNumber == id) { Paint(c); return; }
        Paint(First);
    }

    private Colores? First => colores.Length > 0 ? colores[0] : null;

    private void Paint(Colores? c)
    {
        if (c is null || !mesh.Exists()) return;
        mesh.material.SetColor(Material.ColorProperty, c.color);
        painted = c;
    }

    // Every painted part wears the same choice; the report names it once.
    void ISessionReportSource.AddTo(SessionReport report)
    {
        if (painted is not null) report.Section("train")["colour"] = painted.idColor;
    }
}
