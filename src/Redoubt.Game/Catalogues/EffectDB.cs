using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>Stand-in for the effect catalogue until the game-core branch is merged.</summary>
public class EffectDB : Component
{
    public static EffectDB? instance;
    public List<Effect> effectList = new();

    static EffectDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static Effect? GetPrefab(int pID)
    {
        if (instance is null)
            return null;
        foreach (var e in instance.effectList)
        {
            if (e.prefabID == pID)
                return e;
        }

        return null;
    }
}
