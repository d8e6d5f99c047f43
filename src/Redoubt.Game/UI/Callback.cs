using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>Pointer enter and leave on an element; receives the element's root object.</summary>
public delegate void Callback(GameObject uiObj);
