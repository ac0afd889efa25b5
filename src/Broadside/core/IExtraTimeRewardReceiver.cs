namespace Broadside.Core;

/// <summary>The in-level screens' side of the extra-time reward.</summary>
public interface IExtraTimeRewardReceiver
{
    void OnSuccessfullyWatchVideoTime();
}
