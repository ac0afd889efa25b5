namespace Broadside.Platform.Replay;

/// <summary>Adds state the platform cannot see (a game's record, its ships' hit points) to the per-second state hash.</summary>
public interface IStateHashContributor
{
    /// <summary>Adds this state to <paramref name="hash"/>; must allocate nothing and change nothing.</summary>
    void AddTo(ref StateHash hash);
}
