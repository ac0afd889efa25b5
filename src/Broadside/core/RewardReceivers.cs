namespace Broadside.Core;

/// <summary>The in-level screens' side of the extra-time reward.</summary>
public interface IExtraTimeRewardReceiver
{
    void OnSuccessfullyWatchVideoTime();
}

/// <summary>The garage's side of the rewarded ship unlock.</summary>
public interface IShipRewardReceiver
{
    void CollectShipReward();
}
