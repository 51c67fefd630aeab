namespace Nightrail.Game;

/// <summary>
/// One upgrade track of the locomotive's panel: how many pieces of scrap complete it, how many are in,
/// its button and its bar. The bar's fill is the track's level, from 0 to 1.
/// </summary>
public sealed class TrainLevel
{
    /// <summary>Tracks with an effect: the train's health, its top speed and its armour; other ids only fill their bar.</summary>
    public const int Health = 1, Speed = 2, Damage = 3, Armour = 4;

    /// <summary>How far under a whole piece a product of the fill may fall and still count as that piece (a fill of 0.88 × 25 is 21.999998).</summary>
    public const float PieceEpsilon = 1e-3f;

    public string name = "";
    public int id;
    public int scrapNeeded;
    public Color pressSucces = new(0.35f, 0.85f, 0.4f, 1f);
    public Color pressFail = new(0.9f, 0.3f, 0.25f, 1f);
    public Color complete = new(0.95f, 0.8f, 0.3f, 1f);
    public Button? button;
    public Image? bar;
    public int actualAmount;

    /// <summary>Pieces this client has sent for the track that have not come back yet (online the spend travels first).</summary>
    public int inFlight;

    /// <summary>The track's level: the bar's fill, or the pieces over the pieces needed when the track has no bar.</summary>
    public float Fill => bar is not null ? bar.fillAmount : Ratio(actualAmount);

    /// <summary>Adds <paramref name="i"/> pieces and returns the bar's new fill.</summary>
    public float PlusAmount(int i)
    {
        actualAmount += i;
        float f = Ratio(actualAmount);
        if (bar is not null)
        {
            bar.fillAmount = f;
            return bar.fillAmount;
        }
        return f;
    }

    /// <summary>Sets the level directly (damage lowers it) and the pieces that level is worth, so lost health is bought back piece by piece.</summary>
    public float SetFill(float fill)
    {
        float f = Math.Clamp(float.IsFinite(fill) ? fill : 0f, 0f, 1f);
        actualAmount = Pieces(f, scrapNeeded);
        // A level within rounding of a whole piece is that piece, so blows do not leave a sliver in an empty bar.
        if (scrapNeeded > 0 && f * scrapNeeded - actualAmount < PieceEpsilon) f = (float)actualAmount / scrapNeeded;
        if (bar is not null) bar.fillAmount = f;
        return f;
    }

    /// <summary>Whole pieces in <paramref name="fill"/> of a track of <paramref name="needed"/>, truncated, but not a piece lost to rounding.</summary>
    public static int Pieces(float fill, int needed) => needed <= 0 ? 0 : (int)MathF.Truncate(fill * needed + PieceEpsilon);

    public bool LevelComplete() => actualAmount >= scrapNeeded;

    /// <summary>Complete once the pieces still travelling arrive: no more may be sent.</summary>
    public bool FullWithInFlight => actualAmount + inFlight >= scrapNeeded;

    /// <summary>The button's colours from the scrap the record holds.</summary>
    public void UpdateData(Item? item) => UpdateData(item, item?.amount ?? 0);

    /// <summary>The button's pressed colour says what a press would do: complete, no scrap, or one more piece.</summary>
    public void UpdateData(Item? item, int spendable)
    {
        if (item is null) return;
        Log.Info("update colors");
        if (button is null) return;
        var c = button.colors;
        var pressed = LevelComplete() ? complete : spendable <= 0 ? pressFail : pressSucces;
        button.colors = c with { pressedColor = pressed };
    }

    // A track that needs nothing is complete from the start.
    private float Ratio(int pieces) => scrapNeeded > 0 ? Math.Clamp((float)pieces / scrapNeeded, 0f, 1f) : 1f;
}
