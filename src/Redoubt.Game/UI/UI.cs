using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>
/// Helpers every screen uses: the UI scale factor, the over-UI test, copies of elements,
/// corners and indices, and fades. Fades and timed waits run on the one "UI_Utility" object,
/// in real time, so they go on while the faded object is inactive and while the game is paused.
/// </summary>
public class UI : Component
{
    public static UI? instance;

    private readonly Dictionary<CanvasGroup, FadeJob> fades = new();
    private readonly Dictionary<ScreenBlur, FadeJob> blurFades = new();

    static UI()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>Makes the utility object when there is none in the running world.</summary>
    public static void Init()
    {
        if (HasInstance())
            return;
        var obj = new GameObject("UI_Utility");
        instance = obj.AddComponent<UI>();
    }

    private static bool HasInstance() =>
        instance is not null && instance.IsAlive && World.HasCurrent && instance.GameObject.World == World.Current;

    /// <summary>Canvas units per screen pixel.</summary>
    public static float GetScaleFactor()
    {
        var width = World.Current.Input.ScreenWidth;
        return width <= 0 ? 1f : UIControl.GetScaleReferenceWidth() / width;
    }

    /// <summary>Whether the pointer (mouse −1, touches by finger id) is over a UI element.</summary>
    public static bool IsCursorOnUI(int pointerId = -1) => Input.IsPointerOverUI(pointerId);

    /// <summary>
    /// A copy of <paramref name="srcObj"/> under the same parent, named <paramref name="lbl"/> (the
    /// source's name when empty), moved by <paramref name="offset"/> from the source's place (canvas
    /// units, y down, for a UI element) and with the source's local scale.
    /// </summary>
    public static GameObject Clone(GameObject srcObj, string lbl = "", Vector3 offset = default)
    {
        var copy = UiTree.Clone(srcObj, srcObj.Transform.Parent);
        copy.Name = string.IsNullOrEmpty(lbl) ? srcObj.Name : lbl;
        var srcRect = srcObj.GetComponent<RectTransform>();
        var rect = copy.GetComponent<RectTransform>();
        if (srcRect is not null && rect is not null)
            rect.AnchoredPosition = srcRect.AnchoredPosition + new Vector2(offset.X, offset.Y);
        copy.Transform.LocalPosition = srcObj.Transform.LocalPosition + (rect is null ? offset : new Vector3(0, 0, offset.Z));
        copy.Transform.LocalScale = srcObj.Transform.LocalScale;
        return copy;
    }

    /// <summary>A corner of the rectangle on screen: 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    public static Vector3 GetCorner(RectTransform rectT, int corner = 0) => rectT.GetCorner(corner);

    /// <summary>The first index in <paramref name="list"/> whose root object is <paramref name="obj"/>; 0 when none is.</summary>
    public static int GetItemIndex(GameObject? obj, List<UIButton> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].rootObj == obj && obj is not null)
                return i;
        }

        return 0;
    }

    /// <summary>A wait for a routine that ends after this many real seconds, whatever the time scale.</summary>
    public static IEnumerator WaitForRealSeconds(float seconds)
    {
        yield return new Engine.WaitForRealSeconds(seconds);
    }

    /// <summary>Fades the group's alpha from 0 to 1 over <paramref name="duration"/> real seconds, showing <paramref name="obj"/> first.</summary>
    public static void FadeIn(CanvasGroup? canvasGroup, float duration = 0.25f, GameObject? obj = null)
    {
        Init();
        instance!.StartFade(canvasGroup, 0f, 1f, duration, obj);
    }

    /// <summary>Fades the group's alpha from 1 to 0 over <paramref name="duration"/> real seconds, then hides <paramref name="obj"/>.</summary>
    public static void FadeOut(CanvasGroup? canvasGroup, float duration = 0.25f, GameObject? obj = null)
    {
        Init();
        instance!.StartFade(canvasGroup, 1f, 0f, duration, obj);
    }

    /// <summary>Stops a fade still running on the group, leaving its alpha where it is.</summary>
    public static void StopFade(CanvasGroup? canvasGroup)
    {
        if (canvasGroup is null || !HasInstance())
            return;
        if (instance!.fades.Remove(canvasGroup, out var job))
            job.routine?.Stop();
    }

    /// <summary>Whether a fade towards transparent is running on the group (the panel is on its way out).</summary>
    public static bool IsFadingOut(CanvasGroup canvasGroup) =>
        HasInstance() && instance!.fades.TryGetValue(canvasGroup, out var job) && job.routine is { IsDone: false } && job.end <= 0f;

    /// <summary>Whether a fade is running on the group.</summary>
    public static bool IsFading(CanvasGroup canvasGroup) =>
        HasInstance() && instance!.fades.TryGetValue(canvasGroup, out var job) && job.routine is { IsDone: false };

    /// <summary>
    /// Blurs the scene from <paramref name="start"/> to <paramref name="target"/> over a quarter of
    /// a real second; a target of 0 switches the blur off at the end. Does nothing on a mobile
    /// build (the blur is too costly there), without an effect, or before the utility object exists.
    /// </summary>
    public static void FadeBlur(ScreenBlur? blurEffect, float start = 0f, float target = 0f)
    {
        if (DevControl.IsMobile() || blurEffect is null || !blurEffect.IsAlive || !HasInstance())
            return;
        instance!.StartBlur(blurEffect, start, target);
    }

    private void StartFade(CanvasGroup? cg, float start, float end, float duration, GameObject? obj)
    {
        if (cg is null || !cg.IsAlive)
            return;
        var t0 = 0f;
        if (fades.Remove(cg, out var running) && running.routine is { IsDone: false })
        {
            // The newer request wins; it carries on from the alpha the older fade had reached,
            // at its own rate, so the panel neither jumps nor lingers.
            running.routine.Stop();
            t0 = Math.Clamp((cg.Alpha - start) / (end - start), 0f, 1f);
        }

        var job = new FadeJob { end = end };
        fades[cg] = job;
        job.routine = StartRoutine(FadeRoutine(job, cg, start, end, duration, obj, t0));
    }

    private IEnumerator FadeRoutine(FadeJob job, CanvasGroup cg, float start, float end, float duration, GameObject? obj, float t)
    {
        var rate = duration > 0f ? 1f / duration : 0f;
        if (duration <= 0f)
            t = 1f;
        if (end > 0f && obj is not null)
            obj.SetActive(true);
        while (true)
        {
            // A hair of tolerance so a whole number of frames reaches the end on time despite float sums.
            if (t >= 1f - 1e-5f)
            {
                if (cg.IsAlive)
                    cg.Alpha = end;
                if (end <= 0f && obj is not null && obj.IsAlive)
                    obj.SetActive(false);
                if (fades.TryGetValue(cg, out var current) && current == job)
                    fades.Remove(cg);
                yield break;
            }

            if (!cg.IsAlive)
            {
                fades.Remove(cg);
                yield break;
            }

            cg.Alpha = start + ((end - start) * t);
            t += Time.UnscaledDeltaTime * rate;
            yield return null;
        }
    }

    private void StartBlur(ScreenBlur blur, float start, float target)
    {
        if (blurFades.Remove(blur, out var running))
            running.routine?.Stop();
        var job = new FadeJob();
        blurFades[blur] = job;
        job.routine = StartRoutine(BlurRoutine(job, blur, start, target));
    }

    private IEnumerator BlurRoutine(FadeJob job, ScreenBlur blur, float start, float target)
    {
        blur.Enabled = true;
        var t = 0f;
        while (t < 1f - 1e-5f)
        {
            if (!blur.IsAlive)
                yield break;
            blur.BlurSize = start + ((target - start) * t);
            t += Time.UnscaledDeltaTime * 4f;
            yield return null;
        }

        if (blur.IsAlive)
        {
            blur.BlurSize = target;
            if (target == 0f)
                blur.Enabled = false;
        }

        if (blurFades.TryGetValue(blur, out var current) && current == job)
            blurFades.Remove(blur);
    }

    private sealed class FadeJob
    {
        public Routine? routine;
        public float end;
    }
}
