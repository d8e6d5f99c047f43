using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>Pointer press and release on an element; receives the element's root object and the pointer id (mouse −1, touches 0…).</summary>
public delegate void CallbackInputDependent(GameObject uiObj, int pointerId);
