using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt;

/// <summary>
/// Presses and releases the mouse over the first button at a set frame. It runs before the
/// event system in each frame, so the pointer it writes is what the event system sees.
/// </summary>
internal sealed class UiDemoClicker : Component
{
    private bool reported;

    public Button? Target { get; set; }

    public Button? QuitButton { get; set; }

    public RectTransform? Swatch { get; set; }

    public long ClickFrame { get; set; } = -1;

    protected override void OnFrame()
    {
        var frame = World.Time.FrameCount;
        if (!reported && Swatch is not null)
        {
            Canvas.UpdateAllLayouts();
            var r = Swatch.ScreenRect;
            Console.WriteLine($"ui-demo swatch {r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}");
            if (Target is not null)
            {
                var b = Target.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                Console.WriteLine($"ui-demo button {b.X:0},{b.Y:0},{b.Width:0},{b.Height:0}");
            }

            if (QuitButton is not null)
            {
                var q = QuitButton.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                Console.WriteLine($"ui-demo quit-button {q.X:0},{q.Y:0},{q.Width:0},{q.Height:0}");
            }

            reported = true;
        }

        // Every press and release of Space, so a test can see that no key tap went missing.
        if (World.Input.GetKeyDown(Key.Space))
            Console.WriteLine("ui-demo key down Space");
        if (World.Input.GetKeyUp(Key.Space))
            Console.WriteLine("ui-demo key up Space");

        if (ClickFrame < 0 || Target is null || frame < ClickFrame || frame > ClickFrame + 1)
            return;
        var rt = Target.GameObject.GetComponent<RectTransform>()!;
        var input = World.Input;
        input.SetMousePosition(rt.ScreenRect.Center);
        input.SetMouseButton(0, frame == ClickFrame);
    }
}
