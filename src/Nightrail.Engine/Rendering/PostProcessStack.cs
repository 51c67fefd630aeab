namespace Nightrail.Engine;

public enum ImageFilterMode { Sharpen, Grain }

/// <summary>
/// The full-screen effects of the camera it sits on, each with a switch that can be flipped while
/// playing. <see cref="LensDistortion"/> is the bulge strength: 0 is none, positive bulges outwards.
/// </summary>
public sealed class PostProcessStack : Behaviour
{
    public bool Blur { get; set; }
    public float blurRadius { get; set; } = 2f;

    public bool Bloom { get; set; }
    public float bloomThreshold { get; set; } = 0.75f;
    public float bloomIntensity { get; set; } = 0.8f;

    /// <summary>Colour look-up: a strip of <c>size</c> slices of <c>size</c>² (see <see cref="ColorLookup"/>).</summary>
    public bool LUT { get; set; }
    public Texture2D? lookupTexture { get; set; }
    public float lookupContribution { get; set; } = 1f;

    public bool ImageFiltering { get; set; }
    public ImageFilterMode filterMode { get; set; } = ImageFilterMode.Sharpen;
    public float sharpness { get; set; } = 0.3f;
    public float grain { get; set; } = 0.08f;
    public float brightness { get; set; }
    public float contrast { get; set; } = 1f;
    public float saturation { get; set; } = 1f;
    public float exposure { get; set; }
    public float gamma { get; set; } = 1f;
    public Color tint { get; set; } = Color.white;

    public bool ChromaticAberration { get; set; }
    public float chromaticIntensity { get; set; } = 0.4f;

    public bool Distortion { get; set; }
    public float LensDistortion { get; set; } = 0.3f;

    public bool Vignette { get; set; }
    public float vignetteIntensity { get; set; } = 0.35f;
    public float vignetteSmoothness { get; set; } = 0.45f;
    public Color vignetteColor { get; set; } = Color.black;

    /// <summary>True when at least one effect is on, so the window renders through the chain.</summary>
    public bool anyEnabled => enabled && (Blur || Bloom || LUT || ImageFiltering || ChromaticAberration || Distortion || Vignette);
}
