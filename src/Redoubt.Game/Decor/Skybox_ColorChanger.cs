using System.Collections;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Decor;

/// <summary>
/// The slowly changing sky: a walk round the colour wheel (red, yellow, green, cyan, blue,
/// magenta and back), one channel at a time, written to the sky material's "_Tint". With
/// colour rotation switched off a play scene gets one fixed pastel; the menu keeps watching
/// the switch so that turning rotation on in its options starts the walk.
/// </summary>
public class Skybox_ColorChanger : Component
{
    /// <summary>Key of the stored switch; 1 means rotation off.</summary>
    public const string ColorRotationKey = SaveKeys.ColorRotation;

    public static bool enableColorChange = true;

    /// <summary>The colour now applied.</summary>
    [NonSerialized]
    public Color color;

    /// <summary>This is the menu scene.</summary>
    public bool isMenu;

    /// <summary>Phase offset of the speed modulation.</summary>
    [NonSerialized]
    public float rand1;

    /// <summary>Phase offset of the low-bound modulation.</summary>
    [NonSerialized]
    public float rand2;

    /// <summary>Set until the first walk of the program's run has started (it starts from red).</summary>
    public static bool first = true;

    /// <summary>Lowest channel value now (moves between <see cref="minVal1"/> and <see cref="minVal2"/>).</summary>
    public float minVal = 0.55f;

    /// <summary>Lowest value the low channel bound swings down to.</summary>
    public float minVal1 = 0.55f;

    /// <summary>Highest value the low channel bound swings up to.</summary>
    public float minVal2 = 0.8f;

    /// <summary>Transitions per second, roughly; modulated between 0.2 and 0.4 each frame.</summary>
    public float speedMultiplier = 0.25f;

    /// <summary>Alpha of the tint (how strongly it colours the sky).</summary>
    public float alpha = 0.5f;

    static Skybox_ColorChanger()
    {
        StaticState.Register(static () =>
        {
            enableColorChange = true;
            first = true;
        });
    }

    protected override void OnCreate() => enableColorChange = Prefs.GetInt(ColorRotationKey, 0) == 0;

    protected override void OnFirstFrame()
    {
        if (!enableColorChange)
        {
            var x = Rand.Cosmetic.Range(minVal, 0.75f);
            color = Rand.Cosmetic.Range(0, 3) switch
            {
                0 => new Color(1f, 1f, x, alpha),
                1 => new Color(1f, x, 1f, alpha),
                _ => new Color(x, 1f, 1f, alpha),
            };
            Apply(color);
            if (!isMenu)
            {
                Enabled = false;
                return;
            }
        }

        StartRoutine(LoopColor());
        rand1 = Rand.Cosmetic.Range(0f, 10f);
        rand2 = Rand.Cosmetic.Range(0f, 10f);
    }

    protected override void OnFrame()
    {
        if (!enableColorChange)
            return;
        Apply(color);
        var t = (float)World.Time.GameSeconds;
        speedMultiplier = MathUtil.Lerp(0.2f, 0.4f, (MathF.Sin(t + rand1) * 0.5f) + 0.5f);
        minVal = MathUtil.Lerp(minVal1, minVal2, (MathF.Sin((t * 0.5f) + rand2) * 0.5f) + 0.5f);
    }

    /// <summary>Writes the colour to the scene's sky material, making one when the scene has none.</summary>
    public static void Apply(Color c)
    {
        RenderSettings.Skybox ??= new Material();
        RenderSettings.Skybox.SetColor(RenderSettings.TintProperty, c);
    }

    /// <summary>Start colour of each step of the walk.</summary>
    public Color StartColor(int counter)
    {
        var m = minVal;
        return counter switch
        {
            0 => new Color(1f, m, m, alpha),
            1 => new Color(1f, 1f, m, alpha),
            2 => new Color(m, 1f, m, alpha),
            3 => new Color(m, 1f, 1f, alpha),
            4 => new Color(m, m, 1f, alpha),
            _ => new Color(1f, m, 1f, alpha),
        };
    }

    private IEnumerator LoopColor()
    {
        while (!enableColorChange)
            yield return null;

        var counter = Rand.Cosmetic.Range(0, 6);
        if (first)
        {
            counter = 0;
            first = false;
        }

        color = StartColor(counter);
        while (true)
        {
            var (channel, rising) = counter switch
            {
                0 => (1, true),
                1 => (0, false),
                2 => (2, true),
                3 => (1, false),
                4 => (0, true),
                _ => (2, false),
            };

            // LerpColor, written out here rather than as a routine of its own so a transition
            // every few seconds makes no garbage: t keeps its value while rotation is off.
            var t = 0f;
            do
            {
                while (!enableColorChange)
                    yield return null;
                var m = minVal;
                var value = rising ? MathUtil.Lerp(m, 1f, t) : MathUtil.Lerp(1f, m, t);
                color = Compose(channel, value);
                t += World.Time.DeltaTime * speedMultiplier;
                yield return null;
            }
            while (t < 1f);

            color = Compose(channel, rising ? 1f : minVal, keepOthers: true);
            counter = (counter + 1) % 6;
        }
    }

    private Color Compose(int channel, float value, bool keepOthers = false)
    {
        float Other(float current) => keepOthers ? current : (current > minVal2 ? 1f : minVal);
        var r = channel == 0 ? value : Other(color.R);
        var g = channel == 1 ? value : Other(color.G);
        var b = channel == 2 ? value : Other(color.B);
        return new Color(r, g, b, alpha);
    }
}
