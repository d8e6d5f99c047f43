using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.UI;

/// <summary>Small UI trees for the framework tests: a canvas, an event system, elements laid out from the top left.</summary>
internal static class UiFixture
{
    public static GameObject Canvas(Harness h)
    {
        EventSystem.Ensure();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return go;
    }

    public static GameObject Element(GameObject parent, string name, float x, float y, float w, float hgt)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, hgt));
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>A button at (0, 0) 100 × 100 with a main image and label, and the relay that counts its sounds.</summary>
    public static (UIButton Button, SoundCountingCallback Relay) Button(GameObject parent, string name = "Button")
    {
        var go = Element(parent, name, 0, 0, 100, 100);
        go.AddComponent<Button>();
        Element(go, "Image", 0, 0, 10, 10);
        var label = new GameObject("Text");
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        var relay = go.AddComponent<SoundCountingCallback>();
        return (new UIButton(go), relay);
    }
}

/// <summary>The relay with its interface sounds counted instead of played.</summary>
internal sealed class SoundCountingCallback : UIItemCallback
{
    public int HoverSounds { get; private set; }

    public int PressSounds { get; private set; }

    protected override void PlayHoverSound() => HoverSounds++;

    protected override void PlayPressSound() => PressSounds++;
}
