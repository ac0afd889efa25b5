namespace Broadside.Platform.Runtime;

/// <summary>Messages the physics stage delivers to an object's behaviours, without allocating.</summary>
public sealed partial class SceneObject
{
    /// <summary>Tells every live behaviour of this object that implements <see cref="IContactReceiver"/> of a new touch.</summary>
    public void SendContactStart(in Contact contact)
    {
        if (IsRemoved)
        {
            return;
        }

        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b is IContactReceiver receiver && b.Created && !b.IsRemoved)
            {
                try
                {
                    receiver.OnContactStart(in contact);
                }
                catch (Exception e)
                {
                    Runtime?.Log.Error($"{b.GetType().Name}.{nameof(IContactReceiver.OnContactStart)} on '{Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    /// <summary>Tells every live behaviour of this object that implements <see cref="ITriggerReceiver"/> that <paramref name="other"/> entered.</summary>
    public void SendTriggerEnter(SceneObject other)
    {
        if (IsRemoved)
        {
            return;
        }

        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b is ITriggerReceiver receiver && b.Created && !b.IsRemoved)
            {
                try
                {
                    receiver.OnTriggerEnter(other);
                }
                catch (Exception e)
                {
                    Runtime?.Log.Error($"{b.GetType().Name}.{nameof(ITriggerReceiver.OnTriggerEnter)} on '{Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }
}
