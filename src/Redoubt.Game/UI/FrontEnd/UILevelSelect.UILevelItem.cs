using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI.FrontEnd;

public partial class UILevelSelect
{
    /// <summary>One level's button: its lock overlay and its star bar (four stars, then a fifth and sixth mark).</summary>
    public class UILevelItem : UIButton
    {
        /// <summary>Width of one star in the bar, in canvas units.</summary>
        public const float StarWidth = 32f;

        public GameObject? disabledObj;
        public GameObject? ratingObj;
        public RectTransform? ratingRectT;
        public GameObject? rating4;
        public GameObject? rating5;

        /// <summary>The four empty star slots under the bar, shown with it.</summary>
        public GameObject? ratingEmptyObj;

        public UILevelItem(GameObject obj)
            : base(obj)
        {
        }

        public override void Init()
        {
            base.Init();
            if (rootT is null)
                return;
            for (var i = 0; i < rootT.ChildCount; i++)
            {
                var child = rootT.GetChild(i).GameObject;
                if (child.Name == "DisabledObj")
                    disabledObj = child;
                else if (child.Name == "RatingBG")
                    ratingObj = child;
                else if (child.Name == "RatingEmpty")
                    ratingEmptyObj = child;
            }

            if (ratingObj is null)
                return;
            var t = ratingObj.Transform;
            if (t.ChildCount > 0)
                ratingRectT = t.GetChild(0).GameObject.GetComponent<RectTransform>();
            if (t.ChildCount > 1)
                rating4 = t.GetChild(1).GameObject;
            if (t.ChildCount > 2)
                rating5 = t.GetChild(2).GameObject;
        }

        public void SetAvailability(bool flag)
        {
            disabledObj?.SetActive(!flag);
            ratingObj?.SetActive(flag);
            ratingEmptyObj?.SetActive(flag);
            if (flag)
                SetRating(0);
        }

        public void SetRating(int n)
        {
            if (ratingRectT is not null)
            {
                ratingRectT.SizeDelta = new Vector2(MathF.Min(n * StarWidth, 4 * StarWidth), StarWidth);

                // One filled star per star earned, up to four.
                var t = ratingRectT.Transform;
                for (var i = 0; i < t.ChildCount; i++)
                    t.GetChild(i).GameObject.SetActive(i < n);
            }
            rating4?.SetActive(n > 4);
            rating5?.SetActive(n > 5);
        }
    }
}
