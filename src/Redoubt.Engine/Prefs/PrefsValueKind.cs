namespace Redoubt.Engine.Prefs;

/// <summary>The three kinds of value the preference store keeps.</summary>
public enum PrefsValueKind
{
    Int,
    Float,
    String,
}
