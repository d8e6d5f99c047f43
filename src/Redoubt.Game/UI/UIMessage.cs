/*
 * Shows short texts from a pool of reusable items. A text arrives through the popup event or a
 * static call, goes to the current instance, takes an inactive item and is animated by a coroutine
 * that pops it, holds it and starts its fade. An object's active flag is the only mark of whether
 * its item is in use, so the pool, the counts and the listing all read that flag. Sibling order
 * doubles as age, because each new message moves to the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>
/// The stack of popup messages: refusals such as "资源不足" and notices. Each pops in, stays a
/// little over two seconds and fades out, in real time, so it behaves the same while paused.
/// Several may be up at once, the newest on top.
/// </summary>
public class UIMessage : UIScreen
{
    /// <summary>Resting scale of a message.</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>Scale a message pops to when it appears.</summary>
    public float scaleZoomed = 1.15f;

    /// <summary>The template message; the others are copies of it.</summary>
    public GameObject? messageObj;
    /// <summary>
    /// The pool: its first item wraps the template itself, and it grows when all items are busy.
    /// Nothing in this class removes an item.
    /// </summary>
    [RuntimeState]
    public List<UIMsgItem> msgList = new();
    public static UIMessage? instance;

    static UIMessage()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>
    /// Makes the whole group ignore the pointer, so messages do not block the controls beneath
    /// them, and publishes this object for the static calls.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (canvasGroup is not null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Alpha = 1f;
        }

        instance = this;
        thisObj?.SetActive(true);
    }

    /// <summary>
    /// Clears the reference only if it still points here, so destroying an older screen does not
    /// cut off a newer one.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnEnable() => Vornel.onPopupMessageE += DisplayMessage;

    protected override void OnDisable() => Vornel.onPopupMessageE -= DisplayMessage;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Prepare();
    }

    /// <summary>
    /// Fills the pool once; later calls return at once because the list is no longer empty. The
    /// copies are named from the count so far, "TextMessage2" to "TextMessage5".
    /// </summary>
    private void Prepare()
    {
        if (msgList.Count > 0 || messageObj is null)
            return;
        for (var i = 0; i < 5; i++)
        {
            var obj = i == 0 ? messageObj : UI.Clone(messageObj, "TextMessage" + (msgList.Count + 1).ToString(CultureInfo.InvariantCulture));
            var item = new UIMsgItem(obj);
            item.Init();
            obj.SetActive(false);
            msgList.Add(item);
        }
    }

    public static void DisplayMessageStack(string msg) => DisplayMessage(msg);

    /// <summary>
    /// Does nothing when no instance exists, so callers need not check for a screen.
    /// </summary>
    public static void DisplayMessage(string msg) => instance?._DisplayMessage(msg);

    public void _DisplayMessage(string msg)
    {
        // A message can arrive before the first frame has built the pool.
        Prepare();
        if (messageObj is null)
            return;
        var item = GetFreeItem();
        if (item.label is not null)
            item.label.Value = msg;
        item.routine = StartRoutine(Run(item));
    }

    /// <summary>How many messages are on screen now.</summary>
    public static int ActiveCount()
    {
        if (instance is null)
            return 0;
        var n = 0;
        for (var i = 0; i < instance.msgList.Count; i++)
        {
            if (instance.msgList[i].rootObj is { ActiveSelf: true })
                n++;
        }

        return n;
    }

    /// <summary>The texts on screen, oldest first (front-most last).</summary>
    public static List<string> ActiveTexts()
    {
        var list = new List<string>();
        if (instance?.messageObj?.Transform.Parent is not { } parent)
            return list;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var o = parent.GetChild(i).GameObject;
            if (!o.ActiveSelf)
                continue;
            for (var k = 0; k < instance.msgList.Count; k++)
            {
                if (instance.msgList[k].rootObj == o && instance.msgList[k].label is { } lb)
                    list.Add(lb.Value);
            }
        }

        return list;
    }

    /// <summary>
    /// Returns the first inactive item, or adds a copy when all are showing, so a burst of messages
    /// never cuts an earlier one short.
    /// </summary>
    private UIMsgItem GetFreeItem()
    {
        for (var i = 0; i < msgList.Count; i++)
        {
            if (msgList[i].rootObj is { ActiveSelf: false })
                return msgList[i];
        }

        var item = new UIMsgItem(UI.Clone(messageObj!, ""));
        item.Init();
        msgList.Add(item);
        return item;
    }

    /// <summary>
    /// Timeline with the default scales: grows from 1 to 1.15 in 0.1 s, shrinks back over 0.25 s
    /// while the 2.25 s wait already runs, then starts a 1 s fade at about 2.35 s.
    /// </summary>
    private IEnumerator Run(UIMsgItem item)
    {
        var obj = item.rootObj!;
        obj.Transform.SetAsLastSibling();
        UI.FadeIn(item.canvasG, 0.1f, obj);
        StartRoutine(ScaleTo(item.rectT, 0.1f, scale, scale * scaleZoomed));
        yield return UI.WaitForRealSeconds(0.1f);
        StartRoutine(ScaleTo(item.rectT, 0.25f, scale * scaleZoomed, scale));
        yield return UI.WaitForRealSeconds(2.25f);
        UI.FadeOut(item.canvasG, 1f, obj);
    }

    /// <summary>
    /// Steps t from 0 towards 1 in unscaled time: with a duration of 0.25, a frame of 0.05 s adds
    /// 0.2. The duration must be above zero.
    /// </summary>
    private static IEnumerator ScaleTo(RectTransform? rectT, float duration, Vector3 from, Vector3 to)
    {
        if (rectT is null)
            yield break;
        var t = 0f;
        while (t < 1f)
        {
            // The rectangle may be destroyed between frames, so it is checked before each write.
            if (!rectT.IsAlive)
                yield break;
            rectT.Transform.LocalScale = Vector3.Lerp(from, to, t);
            t += Time.UnscaledDeltaTime / duration;
            yield return null;
        }
    }

    /// <summary>One message on screen: its object, rectangle, canvas group and label.</summary>
    public sealed class UIMsgItem
    {
        public GameObject? rootObj;
        public RectTransform? rectT;
        public CanvasGroup? canvasG;
        public Text? label;
        internal Routine? routine;

        public UIMsgItem(GameObject obj)
        {
            rootObj = obj;
        }

        /// <summary>
        /// Looks up the parts once and adds a canvas group if there is none, as the fades work on
        /// it. The label may sit on the root or below it.
        /// </summary>
        public void Init()
        {
            if (rootObj is null)
                return;
            rectT = rootObj.GetComponent<RectTransform>();
            canvasG = rootObj.GetComponent<CanvasGroup>() ?? rootObj.AddComponent<CanvasGroup>();
            canvasG.Interactable = false;
            canvasG.BlocksRaycasts = false;
            label = rootObj.GetComponent<Text>() ?? rootObj.GetComponentInChildren<Text>(true);
        }
    }
}
