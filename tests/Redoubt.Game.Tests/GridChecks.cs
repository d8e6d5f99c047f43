using System.Runtime.CompilerServices;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests;

/// <summary>Every game test checks each range query of the unit grids against a scan of the live list.</summary>
internal static class GridChecks
{
    [ModuleInitializer]
    internal static void On() => UnitGrid.checkQueries = true;
}
