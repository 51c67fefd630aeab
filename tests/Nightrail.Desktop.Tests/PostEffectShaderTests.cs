using Nightrail.Desktop.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// The composite pass is compiled per combination of effects, when the game first switches that
/// combination on; a combination that does not compile would only show while playing, as a screen
/// drawn with the library's default shader. So every combination is compiled here, in a hidden window.
/// </summary>
public class PostEffectShaderTests
{
    // The window library reads the native environment, which the managed one does not write through to.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [WindowFact]
    public void Every_combination_of_effects_compiles()
    {
        SetEnv("DISPLAY", XServer.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "shader check");
        Assert.True(Raylib.IsWindowReady(), $"no window on display {XServer.Display}");
        try
        {
            var broken = new List<PostEffects>();
            for (int e = 0; e <= (int)PostEffects.All; e++)
            {
                using var shader = new CompositeShader((PostEffects)e);
                if (!shader.IsValid) broken.Add((PostEffects)e);
            }
            Assert.Empty(broken);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
