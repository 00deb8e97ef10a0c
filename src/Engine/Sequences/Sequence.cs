using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Sequences;

/// <summary>A running timed sequence.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The component that started it; the sequence ends when the component's object stops being live.</summary>
    public Component Owner { get; }

    /// <summary>Whether the sequence has run its last step or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal long WaitFrame { get; set; }

    internal double ResumeAt { get; set; }
}
