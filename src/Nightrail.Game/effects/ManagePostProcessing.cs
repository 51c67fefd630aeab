namespace Nightrail.Game;

/// <summary>
/// On the main camera: switches the screen effects of its post-processing stack and plays the bulge a
/// hit on the player causes, which rises to a strength that grows with the wounds and relaxes back.
/// Only the stack's settings are touched; the window draws them.
/// </summary>
public sealed class ManagePostProcessing : Behaviour
{
    private const string Pulse = "HurtDistortion";

    public PostProcessStack? mbp;
    public float amountDistortion;
    public cam? cam;

    private bool pulseRunning;
    private bool distortionWasOn;

    protected override void Awake()
    {
        Take();
        // The session manager starts first; it lists the main camera's effects here.
        if (ManageGame.mg is { } mg && mg.mpp is null && CompareTag(Camera.MainCameraTag)) mg.mpp = this;
    }

    protected override void Start() => Take();

    private void Take()
    {
        if (mbp is not null) return;
        mbp = GetComponent<PostProcessStack>();
        cam = GetComponent<cam>();
        if (mbp is not null) amountDistortion = mbp.LensDistortion;
    }

    public bool PulseRunning => pulseRunning;

    public void Bloom(bool b) { if (mbp is not null) mbp.Bloom = b; }
    public void Lut(bool b) { if (mbp is not null) mbp.LUT = b; }
    public void Chromatic(bool b) { if (mbp is not null) mbp.ChromaticAberration = b; }

    public void DisableVisualEffects()
    {
        if (mbp is null) return;
        mbp.ChromaticAberration = mbp.ImageFiltering = mbp.LUT = mbp.Bloom = mbp.Blur = false;
    }

    public void EnableVisualEffects() { }

    public void HurtPlayer(float amountReach, float timeToReachDis, float timeToReachOrigen, float timeToWaitInDistortion)
    {
        if (mbp is null) return;
        float reach = Mathf.Clamp01(amountReach);
        // Only a pulse that starts from calm knows how the switch was; one that interrupts a pulse keeps that.
        if (!pulseRunning) distortionWasOn = mbp.Distortion;
        StopTask(Pulse);
        StartTask(Pulse, Distort(reach, timeToReachDis, timeToReachOrigen, timeToWaitInDistortion));
    }

    private IEnumerator<Wait> Distort(float reach, float rise, float relax, float hold)
    {
        var stack = mbp!;
        pulseRunning = true;
        float from = stack.LensDistortion;
        stack.Distortion = true;
        for (float elapsed = 0f, t = 0f; t < 1f && rise > 0f; t = elapsed / rise)
        {
            stack.LensDistortion = from + Mathf.Clamp01(t) * (reach - from);
            yield return Wait.NextFrame;
            elapsed += Time.deltaTime;
        }
        stack.LensDistortion = reach;
        if (hold > 0f) yield return Wait.Seconds(hold);
        for (float elapsed = 0f, t = 0f; t < 1f && relax > 0f; t = elapsed / relax)
        {
            stack.LensDistortion = reach + t * (amountDistortion - reach);
            yield return Wait.NextFrame;
            elapsed += Time.deltaTime;
        }
        stack.LensDistortion = amountDistortion;
        stack.Distortion = distortionWasOn;
        pulseRunning = false;
    }

    protected override void OnDisable()
    {
        // Deactivation kills the pulse mid-way; leave the stack as it was at rest.
        if (!pulseRunning || mbp is null) return;
        mbp.LensDistortion = amountDistortion;
        mbp.Distortion = distortionWasOn;
        pulseRunning = false;
    }
}
