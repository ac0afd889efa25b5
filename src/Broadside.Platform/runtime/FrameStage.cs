namespace Broadside.Platform.Runtime;

/// <summary>Where a frame system runs within a frame; <see cref="FrameOrder.Steps"/> places each stage.</summary>
public enum FrameStage
{
    /// <summary>Pointer, keys and scripted input, first in the frame.</summary>
    Input,

    /// <summary>Once per frame, before the fixed steps.</summary>
    Physics,

    /// <summary>Once per frame, after the fixed steps: contact and trigger delivery.</summary>
    Contacts,

    /// <summary>After the behaviours, calls, sequences and tweens: camera follow, audio.</summary>
    LateFrame,

    /// <summary>Drawing, by ascending order.</summary>
    Render,

    /// <summary>Last in a frame, after removals and a scene change (writing out what changed); once more at shutdown.</summary>
    EndOfFrame,
}
