namespace Redoubt.Engine;

/// <summary>
/// Marks a component as part of the simulation: its <c>OnFrame</c>, <c>OnLateFrame</c> and
/// routines run once in every game step, with the fixed step as the frame's length, and never
/// in a frame where no game time passes. Everything else (screens, effects, input) runs once
/// per real frame. This is what makes a game the same at any speed and any frame rate.
/// </summary>
public interface ISimulated
{
}
