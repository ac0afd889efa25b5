namespace Broadside.Platform.Time;

/// <summary>The owner of timed sequences: they stop for good as soon as it may no longer run them.</summary>
internal interface ISequenceOwner
{
    /// <summary>Alive and shown; false stops every sequence it owns.</summary>
    bool MayRunSequences { get; }
}
