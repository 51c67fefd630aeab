namespace Nightrail.Game;

/// <summary>
/// The game scene's camera until the player camera takes over: the main camera with its ears and screen
/// effects, its sky the night map's fog colour.
/// </summary>
public static class PlaceholderNightSet
{
    public static readonly Color FogColour = new(0.055f, 0.075f, 0.12f);

    /// <summary>Where the greeting lines stay on screen, in seconds (long enough for a smoke run to see them).</summary>
    public const float GreetingSeconds = 30f;

    /// <summary>Makes the scene's camera object the main camera, with its ears and screen effects.</summary>
    public static void DressCamera(GameObject camera)
    {
        camera.tag = Camera.MainCameraTag;
        camera.transform.position = new Vector3(0, 1.6f, 0);
        camera.transform.eulerAngles = new Vector3(4f, 0, 0);
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.farClipPlane = 300f;
            c.backgroundColor = FogColour;
        });
        camera.AddComponent<AudioListener>();
        camera.AddComponent<PostProcessStack>(p =>
        {
            p.Bloom = true;
            p.bloomThreshold = 0.7f;
            p.bloomIntensity = 0.9f;
            p.Vignette = true;
            p.vignetteIntensity = 0.3f;
            p.LensDistortion = 0f;
            p.lookupTexture = ColorLookup.Night();
        });
        camera.AddComponent<PlaceholderEye>();
    }
}
