/*
 * Handles the two settings that need a desktop window. SetUpDesktop runs on the first frame and
 * either hides the block or wires it; RefreshDesktop runs from there and from Show, to match the
 * labels to the current window size and volume. windowChoice carries the current step between
 * presses of the window button.
 */
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;

namespace Redoubt.Game.UI.FrontEnd;

// Settings that only a desktop window has: its size or full screen, and the volume.
public partial class UIOption
{
    /// <summary>Button that switches between window and full screen.</summary>
    public UIButton? buttonWindow;
    /// <summary>Volume slider.</summary>
    public Slider? sliderVolume;
    /// <summary>Text of the volume.</summary>
    public Text? lbVolume;
    /// <summary>Controls that exist only on the desktop (window, volume).</summary>
    public GameObject? desktopObj;

    /// <summary>The window sizes offered, then full screen.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1366, 768), (1600, 900), (1920, 1080) };

    public const string FullscreenLabel = "全屏";

    /// <summary>
    /// Index into WindowSizes; WindowSizes.Length (4) stands for full screen or a size not in the
    /// list, and -1 for not yet read.
    /// </summary>
    private int windowChoice = -1;

    private void SetUpDesktop()
    {
        if (!Application.HasWindow)
        {
            // Has to happen before LayoutRows, which then skips both rows.
            desktopObj?.SetActive(false);
            return;
        }

        FrontEndKit.OnClick(buttonWindow, OnWindowButton);
        if (sliderVolume is not null)
        {
            // Set without notifying, so that showing the current volume does not come back through
            // OnVolumeChanged.
            sliderVolume.Set(AudioManager.volume, notify: false);
            sliderVolume.ValueChanged += (_, v) => OnVolumeChanged(v);
        }

        RefreshDesktop();
    }

    private void RefreshDesktop()
    {
        if (!Application.HasWindow)
            return;
        var w = World.Current.Input.ScreenWidth;
        var h = World.Current.Input.ScreenHeight;
        // Kept when no size matches: a 1000 x 700 window shows its own size, and the next press
        // goes to (4 + 1) % 5 = 0, which is 1280 x 720.
        windowChoice = WindowSizes.Length;
        for (var i = 0; i < WindowSizes.Length; i++)
        {
            if (WindowSizes[i].Width == w && WindowSizes[i].Height == h)
                windowChoice = i;
        }

        FrontEndKit.SetLabel(buttonWindow, windowChoice < WindowSizes.Length ? SizeLabel(windowChoice) : SizeLabel(w, h));
        UpdateVolumeLabel();
    }

    private static string SizeLabel(int i) => SizeLabel(WindowSizes[i].Width, WindowSizes[i].Height);

    private static string SizeLabel(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);

    /// <summary>Steps through the window sizes and then full screen.</summary>
    public void OnWindowButton()
    {
        // Five steps in a ring: 3 goes on to 4, full screen, and 4 wraps to 0.
        windowChoice = (windowChoice + 1) % (WindowSizes.Length + 1);
        if (windowChoice == WindowSizes.Length)
        {
            Application.RequestWindow(WindowSizes[^1].Width, WindowSizes[^1].Height, fullscreen: true);
            FrontEndKit.SetLabel(buttonWindow, FullscreenLabel);
        }
        else
        {
            Application.RequestWindow(WindowSizes[windowChoice].Width, WindowSizes[windowChoice].Height, fullscreen: false);
            FrontEndKit.SetLabel(buttonWindow, SizeLabel(windowChoice));
        }

        CloseClearConfirmPanel();
    }

    public void OnVolumeChanged(float v)
    {
        AudioManager.SetVolume(v);
        UpdateVolumeLabel();
    }

    private void UpdateVolumeLabel()
    {
        // Rounds before the cast, which would cut off the fraction: 0.456 shows as 46%, not 45%.
        if (lbVolume is not null)
            lbVolume.Value = ((int)MathF.Round(AudioManager.volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
