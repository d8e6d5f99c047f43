using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>A short message at the top of the menu screens that fades after a moment (real time).</summary>
public class MenuMessage : Component
{
    public static MenuMessage? instance;

    /// <summary>Text of the message.</summary>
    public Text? label;
    /// <summary>Group that fades the message in and out.</summary>
    public CanvasGroup? group;

    /// <summary>Real seconds a message stays before it fades.</summary>
    public const float ShowTime = 2f;

    private double shownAt = double.NegativeInfinity;

    /// <summary>The last message shown (tests and the log read it).</summary>
    public static string lastMessage = "";

    static MenuMessage()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            lastMessage = "";
        });
    }

    public static MenuMessage Build(GameObject canvas)
    {
        var panel = FrontEndKit.Panel(canvas, "Message", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(640, 52), FrontEndKit.PanelColor, 10f);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var g = panel.AddComponent<CanvasGroup>();
        g.Alpha = 0f;
        g.BlocksRaycasts = false;
        var lb = FrontEndKit.FillLabel(panel, "Text", "", FrontEndKit.BodySize, FrontEndKit.TextColor);
        var m = panel.AddComponent<MenuMessage>();
        m.label = lb;
        m.group = g;
        return m;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows <paramref name="msg"/>; it is logged as well.</summary>
    public static void Display(string msg)
    {
        lastMessage = msg;
        Log.Info(msg);
        if (instance is not { IsAlive: true })
            return;
        if (instance.label is not null)
            instance.label.Value = msg;
        instance.shownAt = Time.RealSeconds;
        if (instance.group is not null)
            instance.group.Alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (group is null || group.Alpha <= 0f)
            return;
        var age = Time.RealSeconds - shownAt;
        if (age > ShowTime)
            group.Alpha = MathF.Max(0f, 1f - (float)((age - ShowTime) / 0.5));
    }
}
