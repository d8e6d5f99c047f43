using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI;

/// <summary>
/// A UI element and its well-known parts: the root object, its layout rectangle, and the
/// images and labels of its children named "Image" and "Text". Parts that are absent stay empty.
/// </summary>
public class UIObject
{
    /// <summary>The element’s root object.</summary>
    public GameObject? rootObj;
    /// <summary>Transform of the root object.</summary>
    public Transform? rootT;
    /// <summary>Rectangle of the element.</summary>
    public RectTransform? rectT;
    /// <summary>Group that fades and blocks the element.</summary>
    public CanvasGroup? canvasG;
    /// <summary>Main image.</summary>
    public Image? imgMain;
    /// <summary>Main text.</summary>
    public Text? lbMain;
    /// <summary>Reports the pointer events of the element.</summary>
    public UIItemCallback? itemCallback;

    public UIObject()
    {
    }

    public UIObject(GameObject? obj)
    {
        rootObj = obj;
        Init();
    }

    /// <summary>Finds the parts under the root object; without a root, warns and leaves everything empty.</summary>
    public virtual void Init()
    {
        if (rootObj is null || !rootObj.IsAlive)
        {
            Log.Warning("Unassgined rootObj");
            return;
        }

        rootT = rootObj.Transform;
        rectT = rootObj.GetComponent<RectTransform>();
        for (var i = 0; i < rootT.ChildCount; i++)
        {
            var child = rootT.GetChild(i).GameObject;
            switch (child.Name)
            {
                case "Image":
                    imgMain = child.GetComponent<Image>();
                    break;
                case "Text":
                    lbMain = child.GetComponent<Text>();
                    break;
            }
        }
    }

    /// <summary>A copy of <paramref name="srcObj"/> beside it (see <see cref="UI.Clone"/>), as a new element.</summary>
    public static UIObject Clone(GameObject srcObj, string lbl = "", Vector3 offset = default) => new(UI.Clone(srcObj, lbl, offset));

    /// <summary>Registers the pointer callbacks on the element's relay, adding the relay when it has none.</summary>
    public virtual void SetCallback(Callback? enter = null, Callback? exit = null, CallbackInputDependent? down = null, CallbackInputDependent? up = null)
    {
        if (rootObj is null || !rootObj.IsAlive)
            return;
        itemCallback = rootObj.GetComponent<UIItemCallback>() ?? rootObj.AddComponent<UIItemCallback>();
        itemCallback.enterCB = enter;
        itemCallback.exitCB = exit;
        itemCallback.downCB = down;
        itemCallback.upCB = up;
    }

    public virtual void SetActive(bool flag) => rootObj?.SetActive(flag);
}
