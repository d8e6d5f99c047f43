using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI;

/// <summary>
/// A button element: a <see cref="UIObject"/> with its button, its canvas group, and the
/// optional children "TextAlt", "TextAlt2", "ImageAlt", "Hovered", "Disabled" and "Highlight".
/// </summary>
public class UIButton : UIObject
{
    /// <summary>Second text (the hotkey number of a build button).</summary>
    public Text? lbAlt;
    /// <summary>Third text.</summary>
    public Text? lbAlt2;
    /// <summary>Second image of the button (found among its children).</summary>
    public Image? imgAlt;
    /// <summary>Image shown while the pointer is over the button.</summary>
    public Image? imgHovered;
    /// <summary>Image shown while the button cannot be used.</summary>
    public Image? imgDisabled;
    /// <summary>Image shown while the button is selected.</summary>
    public Image? imgHighlight;
    /// <summary>The button itself.</summary>
    public Button? button;

    public UIButton()
    {
    }

    public UIButton(GameObject? obj)
        : base(obj)
    {
    }

    public override void Init()
    {
        base.Init();
        if (rootObj is null || rootT is null)
            return;
        button = rootObj.GetComponent<Button>();
        canvasG = rootObj.GetComponent<CanvasGroup>();
        for (var i = 0; i < rootT.ChildCount; i++)
        {
            var child = rootT.GetChild(i).GameObject;
            switch (child.Name)
            {
                case "TextAlt":
                    lbAlt = child.GetComponent<Text>();
                    break;
                case "TextAlt2":
                    lbAlt2 = child.GetComponent<Text>();
                    break;
                case "ImageAlt":
                    imgAlt = child.GetComponent<Image>();
                    break;
                case "Hovered":
                    imgHovered = child.GetComponent<Image>();
                    break;
                case "Disabled":
                    imgDisabled = child.GetComponent<Image>();
                    break;
                case "Highlight":
                    imgHighlight = child.GetComponent<Image>();
                    break;
            }
        }
    }

    /// <summary>A copy of <paramref name="srcObj"/> beside it (see <see cref="UI.Clone"/>), as a new button.</summary>
    public static new UIButton Clone(GameObject srcObj, string lbl = "", Vector3 offset = default) => new(UI.Clone(srcObj, lbl, offset));

    /// <summary>As for any element; the relay also learns the button, so presses count only while it is usable.</summary>
    public override void SetCallback(Callback? enter = null, Callback? exit = null, CallbackInputDependent? down = null, CallbackInputDependent? up = null)
    {
        base.SetCallback(enter, exit, down, up);
        if (itemCallback is not null)
            itemCallback.button = button;
    }
}
