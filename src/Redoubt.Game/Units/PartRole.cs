namespace Redoubt.Game.Units;

/// <summary>What a part of a unit's model does when the unit moves, fires or changes.</summary>
public enum PartRole
{
    /// <summary>Stands still with the unit.</summary>
    Body,

    /// <summary>Kicks back along its length when the tower fires.</summary>
    Barrel,

    /// <summary>Shows for an instant at the muzzle when the tower fires.</summary>
    Flash,

    /// <summary>Turns slowly about its upright axis (rings, rotary barrels, coin presses).</summary>
    Spin,

    /// <summary>Swells and shrinks in a steady beat (the field of an area tower).</summary>
    Pulse,

    /// <summary>A wing flapping about the body's long axis; the sign of its x position picks the side.</summary>
    Wing,

    /// <summary>A rotor or propeller spinning fast.</summary>
    Rotor,

    /// <summary>Rises and falls with a walker's steps, or hovers.</summary>
    Bob,

    /// <summary>A leg swinging with the steps; the sign of its x position picks the phase.</summary>
    Leg,

    /// <summary>Shows while the tower is being built, upgraded or taken down.</summary>
    Scaffold,

    /// <summary>Shows while the tower is buffed by a support tower or stunned.</summary>
    Glow,

    /// <summary>Shows while the creep has shield points left.</summary>
    Shield,

    /// <summary>The soft round shadow on the ground.</summary>
    Shadow,

    /// <summary>Moves up and down on its own beat (a press, a pump).</summary>
    Piston,
}
