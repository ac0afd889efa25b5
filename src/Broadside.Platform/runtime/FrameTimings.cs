using System.Diagnostics;

namespace Broadside.Platform.Runtime;

/// <summary>
/// What the last frames cost: the work time of the last frame (the runtime's step, without the host's wait for
/// the frame-rate cap or the swap), the time of each of its steps, the draw calls its 3D drawer issued, and the
/// work times of the last <see cref="HistoryFrames"/> frames for a percentile. Read from the platform's tick
/// source (the process's high-resolution counter unless a test hands in its own); recording allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>How many frames the percentile looks back over (about five seconds at 120 frames a second).</summary>
    public const int HistoryFrames = 600;

    private static readonly int StepCount = Enum.GetValues<FrameStep>().Length;

    private readonly double[] _stepSeconds = new double[StepCount];
    private readonly double[] _history = new double[HistoryFrames];
    private readonly double[] _sorted = new double[HistoryFrames];
    private Func<long> _ticks = Stopwatch.GetTimestamp;
    private double _secondsPerTick = 1d / Stopwatch.Frequency;
    private int _historyCount;
    private int _historyNext;

    internal FrameTimings()
    {
    }

    /// <summary>Seconds of work of the last frame, from the first step to the last.</summary>
    public double WorkSeconds { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public long FramesTimed { get; private set; }

    /// <summary>Draw calls of the last frame's 3D scene, as its drawer counted them (0 without a window).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Seconds the last frame spent in <paramref name="step"/>.</summary>
    public double StepSeconds(FrameStep step) => _stepSeconds[(int)step];

    /// <summary>
    /// The work time in seconds that the share <paramref name="fraction"/> (0.99 for the 99th percentile) of the
    /// last <see cref="HistoryFrames"/> frames stayed within; 0 before the first frame.
    /// </summary>
    public double WorkPercentile(double fraction)
    {
        var n = _historyCount;
        if (n == 0)
        {
            return 0d;
        }

        Array.Copy(_history, _sorted, n);
        Array.Sort(_sorted, 0, n);
        var at = (int)Math.Ceiling(Math.Clamp(fraction, 0d, 1d) * n) - 1;
        return _sorted[Math.Clamp(at, 0, n - 1)];
    }

    /// <summary>
    /// Times later frames by <paramref name="ticks"/> counting <paramref name="ticksPerSecond"/> a second (tests hand
    /// in a stepped counter); the frames timed by the old source leave the percentile's window.
    /// </summary>
    public void UseTickSource(Func<long> ticks, long ticksPerSecond)
    {
        ArgumentNullException.ThrowIfNull(ticks);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerSecond);
        _ticks = ticks;
        _secondsPerTick = 1d / ticksPerSecond;
        _historyCount = 0;
        _historyNext = 0;
    }

    internal long Now() => _ticks();

    internal void RecordStep(FrameStep step, long from, long to) => _stepSeconds[(int)step] = (to - from) * _secondsPerTick;

    internal void RecordFrame(long from, long to)
    {
        var seconds = (to - from) * _secondsPerTick;
        WorkSeconds = seconds;
        FramesTimed++;
        _history[_historyNext] = seconds;
        _historyNext = (_historyNext + 1) % HistoryFrames;
        if (_historyCount < HistoryFrames)
        {
            _historyCount++;
        }
    }
}
