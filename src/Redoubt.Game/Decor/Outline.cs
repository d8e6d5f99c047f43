using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>Grows an outline sprite a little past the shape it surrounds, on its first frame.</summary>
public class Outline : Component
{
    protected override void OnFirstFrame() => Transform.LocalScale += new Vector3(0.2f, 0.2f, 0f);
}
