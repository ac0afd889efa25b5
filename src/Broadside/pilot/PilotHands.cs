using System.Numerics;
using Broadside.Platform.Input;

namespace Broadside.Pilot;

/// <summary>
/// The pilot's hands on the player's input path: every press, release and key change it makes is an event
/// posted to the run's one input queue with the pilot as its source. A click is a press in one frame and its
/// release in the next; a tapped key goes down in one frame and up in the next; held keys stay down until let go.
/// </summary>
internal sealed class PilotHands
{
    private readonly InputEventQueue _queue;
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private bool _releasePending;
    private Vector2 _releaseAt;

    public PilotHands(InputEventQueue queue) => _queue = queue;

    /// <summary>A click was pressed last frame and its release is still to come.</summary>
    public bool Clicking => _releasePending;

    /// <summary>Lets go what last frame's click and taps held down.</summary>
    public void Step(double now)
    {
        if (_releasePending)
        {
            _queue.Post(InputEvent.Release(InputSource.Pilot, now, _releaseAt));
            _releasePending = false;
        }

        for (var i = 0; i < _tapped.Length; i++)
        {
            if (_tapped[i])
            {
                _tapped[i] = false;
                if (!_held[i])
                {
                    _queue.Post(InputEvent.KeyUp(InputSource.Pilot, now, (Key)i));
                }
            }
        }
    }

    /// <summary>Moves the pointer to a window position and presses there; released next frame.</summary>
    public void Click(double now, Vector2 at)
    {
        _queue.Post(InputEvent.Move(InputSource.Pilot, now, at));
        _queue.Post(InputEvent.Press(InputSource.Pilot, now, at));
        _releaseAt = at;
        _releasePending = true;
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(double now, Key key)
    {
        if (_held[(int)key] || _tapped[(int)key])
        {
            return;
        }

        _queue.Post(InputEvent.KeyDown(InputSource.Pilot, now, key));
        _tapped[(int)key] = true;
    }

    /// <summary>Holds or lets go a key; nothing is posted when it is already so.</summary>
    public void Hold(double now, Key key, bool down)
    {
        if (_held[(int)key] == down)
        {
            return;
        }

        _held[(int)key] = down;
        _queue.Post(down ? InputEvent.KeyDown(InputSource.Pilot, now, key) : InputEvent.KeyUp(InputSource.Pilot, now, key));
    }

    /// <summary>Lets go every held key.</summary>
    public void LetGo(double now)
    {
        for (var i = 0; i < _held.Length; i++)
        {
            Hold(now, (Key)i, false);
        }
    }
}
