namespace Redoubt.Engine;

/// <summary>Which of a component's places in the frame loop's callback lists a <see cref="CallbackList"/> keeps.</summary>
internal enum CallbackSlot
{
    FixedStep,
    Frame,
    LateFrame,
}
