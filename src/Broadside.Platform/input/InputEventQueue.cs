namespace Broadside.Platform.Input;

/// <summary>
/// The one place every input event of a run passes, whoever sends it (the window, a script, a pilot, a replay):
/// sources post events as they happen, and at the start of each frame <see cref="InputState"/> takes all that
/// were posted since the last frame, ordered by time (events of equal time keep the order they were posted in),
/// and applies them one by one, so a press and a release inside one frame are both seen. A recorder reads
/// <see cref="FrameEvents"/> and <see cref="Frame"/> after the input state has stepped; a player of a recorded run
/// posts the events it holds. One per input state, so one per runtime. The buffers are reused: steady frames
/// allocate nothing.
/// </summary>
public sealed class InputEventQueue
{
    private List<InputEvent> _pending = new(64);
    private List<InputEvent> _frame = new(64);

    /// <summary>Frames handed out so far; <see cref="FrameEvents"/> belong to frame number <c>Frame</c>.</summary>
    public long Frame { get; private set; }

    /// <summary>The events of the current frame, in the order they were applied.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frame;

    /// <summary>Events posted that the next frame will take.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Posts an event; the next frame's input step applies it.</summary>
    public void Post(in InputEvent e) => _pending.Add(e);

    /// <summary>Hands the events posted since the last frame to this frame, in time order.</summary>
    internal void TakeFrame()
    {
        (_frame, _pending) = (_pending, _frame);
        _pending.Clear();
        Frame++;

        // Insertion sort: stable, in place, and the list is almost always in order already.
        for (var i = 1; i < _frame.Count; i++)
        {
            var e = _frame[i];
            var j = i - 1;
            while (j >= 0 && _frame[j].Time > e.Time)
            {
                _frame[j + 1] = _frame[j];
                j--;
            }

            _frame[j + 1] = e;
        }
    }
}
