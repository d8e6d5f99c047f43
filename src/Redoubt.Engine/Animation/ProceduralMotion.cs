namespace Redoubt.Engine;

/// <summary>A simple motion the backend can show for a clip when there is no authored animation.</summary>
public enum ProceduralMotion
{
    None,
    Bob,
    Recoil,
    Shake,
    Sink,
    Rise,
    Spin,
    Pulse,
}
