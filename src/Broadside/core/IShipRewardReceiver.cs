namespace Broadside.Core;

/// <summary>The garage's side of the rewarded ship unlock.</summary>
public interface IShipRewardReceiver
{
    void CollectShipReward();
}
