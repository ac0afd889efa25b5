using System.Globalization;
using System.Numerics;
using Broadside.Content.Garage;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Analytics;
using Broadside.Platform.Audio;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Garage;

/// <summary>
/// The ship garage: shows one preview model at a time, browses them, unlocks a locked ship with coins or a
/// rewarded video, buys two tiers of speed and brake upgrade, frames the preview camera for each ship and
/// chooses the ship for the battle. Its public operations are the screen's button handlers.
/// </summary>
public sealed class CharacterSelectionHandler : Behaviour, IShipRewardReceiver
{
    /// <summary>Seconds between the select button and the scene change.</summary>
    public const float SelectDelay = 0.1f;

    /// <summary>The live garage: taken at creation when no live garage is held.</summary>
    public static CharacterSelectionHandler? instance => SingleInstance<CharacterSelectionHandler>();

    public SceneObject?[] MTruckList = Array.Empty<SceneObject?>();
    public SceneObject PreButton = null!;
    public SceneObject NextButton = null!;
    public SceneObject lockButton = null!;
    public SceneObject SelectButton = null!;
    public UiSlider[] SpeedAndBreak = Array.Empty<UiSlider>();
    public GameData Gdata = null!;
    public int[] BikePrice = Array.Empty<int>();
    public SceneObject WatchVideo = null!;
    public SceneObject RotateCamera = null!;
    public Vector3 TempCamPos;
    public UiText CoinTextC = null!;
    public UiText BPriceText = null!;
    public SceneObject[] Partical = Array.Empty<SceneObject>();
    public int index;

    /// <summary>Coin prices of the first and second tier of a speed or brake upgrade (<c>garage/ships.json</c>).</summary>
    public int FirstTierPrice = Defaults.FirstTierPrice;
    public int SecondTierPrice = Defaults.SecondTierPrice;

    /// <summary>The ships the coin unlock sells: indexes from <see cref="FirstCoinShip"/> to <see cref="LastCoinShip"/>.</summary>
    public int FirstCoinShip = Defaults.FirstCoinShip;
    public int LastCoinShip = Defaults.LastCoinShip;

    /// <summary>The ship that only a rewarded video (or a level's reward) unlocks.</summary>
    public int VideoOnlyShip = Defaults.VideoOnlyShip;

    /// <summary>Sideways camera offsets per ship, added to the rig's starting x; a ship past the list uses the start.</summary>
    public float[] CameraOffsets = Array.Empty<float>();

    private static GarageContent Defaults => GarageContent.Default;

    protected override void OnCreate() => TakeSingleInstanceIfFree();

    protected override void OnStart()
    {
        var manager = Manager();
        if (manager is not null)
        {
            manager.CheckShipReward = false;
        }

        Clock.Scale = 1f;
        TempCamPos = RotateCamera.LocalPosition;
        ShowCoins();
        index = 0;
        changeCameValue();
        if (MTruckList.Length > 0 && MTruckList[0] is { } first)
        {
            first.SetShown(true);
            SetInteractable(PreButton, false);
            lockButton.SetShown(false);
            SelectButton.SetShown(true);
            if (TryShip(out var ship))
            {
                SetSliders(ship);
            }
        }

        manager?.CharacterSelectionStart();
        Ads()?.HideMrec();
        Log.Info("MREC IS HIDDEN !!!");
    }

    public void OnPreviouseButtonClick()
    {
        Model(index)?.SetShown(false);
        if (index > 0)
        {
            index -= 1;
        }

        OnClickNextPrevButtonEffect();
        SetInteractable(NextButton, true);
        if (index == 0)
        {
            SetInteractable(PreButton, false);
        }

        Model(index)?.SetShown(true);
        PlayEffect(Clips()?.GenericButtonClip);
    }

    public void OnNextButtonClick()
    {
        Model(index)?.SetShown(false);
        if (index < MTruckList.Length - 1)
        {
            index += 1;
        }

        OnClickNextPrevButtonEffect();
        Model(index)?.SetShown(true);
        if (index == MTruckList.Length - 1)
        {
            SetInteractable(NextButton, false);
        }

        SetInteractable(PreButton, true);
        PlayEffect(Clips()?.GenericButtonClip);
    }

    public void OnClickUnloackButton()
    {
        PlayEffect(Clips()?.GenericButtonClip);
        if (index >= FirstCoinShip && index <= LastCoinShip && TryShip(out _) && TryPrice(out var price) && Gdata.Coins >= price)
        {
            checkTrueUnlockBike();
            Gdata.Coins -= price;
        }

        Save();
        ShowCoins();
        PlayEffect(Clips()?.GenericButtonClip);
    }

    public void BikeSpeedUpgarde() => Upgrade(speed: true);

    public void BikeBreakUpgarde() => Upgrade(speed: false);

    public void OnClickSelectButton()
    {
        CallLater(nameof(wait), SelectDelay);
        PlayEffect(Clips()?.Bullet);
        var manager = Manager();
        if (manager is not null)
        {
            manager.GarageSelectiontoModeSelection = true;
            manager.SelectedShipIndex = index;
            manager.CheckShipReward = false;
        }

        Runtime.GetService<AnalyticsService>()?.LogEvent(AnalyticsEvents.ShipSelected, AnalyticsEvents.ShipParameter, index);
    }

    public void OnClickBackButton()
    {
        var manager = Manager();
        if (manager is not null)
        {
            manager.CheckShipReward = false;
        }

        PlayEffect(Clips()?.GenericButtonClip);
        manager?.ChangeScene(SceneNames.MainMenu);
        Ads()?.ShowInterstitial();
    }

    public void WatchVideoAd()
    {
        var ads = Ads();
        if (ads is null)
        {
            return;
        }

        ads.ShowRewardedAd();
        if (ads.RewardShip)
        {
            ads.RewardShip = false;
            CollectShipReward();
        }
    }

    public void CollectShipReward()
    {
        if (!TryShip(out var ship))
        {
            return;
        }

        ship.unlock = true;
        ShowControls(coinUnlock: false, select: true, video: false);
        Save();
    }

    public void changeParticalColor()
    {
        if (index == 0)
        {
            loopfun(ColorF.White);
        }
        else if (index >= FirstCoinShip && index <= LastCoinShip)
        {
            loopfun(new ColorF(0f, 0f, 1f));
        }
    }

    public void ActiveRotation()
    {
        if (Partical.Length > 0)
        {
            Partical[0].SetShown(true);
        }
    }

    /// <summary>Shows the state of the ship on show: its bars, and which of unlock, offer and select apply.</summary>
    public void OnClickNextPrevButtonEffect()
    {
        if (!TryShip(out var ship))
        {
            // Nothing to buy or choose on a ship the record does not know.
            ShowControls(coinUnlock: false, select: false, video: false);
        }
        else
        {
            SetSliders(ship);
            if (ship.unlock)
            {
                ShowControls(coinUnlock: false, select: true, video: false);
            }
            else if (index == VideoOnlyShip)
            {
                ShowControls(coinUnlock: false, select: false, video: true);
            }
            else if (TryPrice(out var price))
            {
                BPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
                ShowControls(coinUnlock: true, select: false, video: true);
            }
            else
            {
                // Without a price only the video can unlock it.
                ShowControls(coinUnlock: false, select: false, video: true);
            }
        }

        changeCameValue();
    }

    /// <summary>Moves the preview rig to its starting position plus the ship's sideways offset.</summary>
    public void changeCameValue()
    {
        var at = TempCamPos;
        if (index >= 0 && index < CameraOffsets.Length)
        {
            at.X += CameraOffsets[index];
        }

        RotateCamera.LocalPosition = at;
    }

    /// <summary>Marks the ship on show bought and shows its select control.</summary>
    public void checkTrueUnlockBike()
    {
        // The rewarded unlock's steps, with a click.
        CollectShipReward();
        PlayEffect(Clips()?.GenericButtonClip);
    }

    /// <summary>Sets the start colour of every garage particle system.</summary>
    public void loopfun(ColorF color)
    {
        for (var i = 0; i < Partical.Length; i++)
        {
            var emitter = Partical[i]?.Get<ParticleEmitter>();
            if (emitter is not null)
            {
                emitter.StartColor = color;
            }
        }
    }

    /// <summary>The delayed scene change after the select button.</summary>
    public void wait() => Manager()?.ChangeScene(SceneNames.Loading);

    private void Upgrade(bool speed)
    {
        if (TryShip(out var ship) && ship.unlock)
        {
            var first = ship.Firstupgrade;
            var second = ship.Secondupgrade;
            if (first is null || second is null)
            {
                Log.Info($"garage: ship {index} has no upgrade tiers in its record; nothing is bought");
            }
            else
            {
                var tier = !Bought(first, speed) ? first : !Bought(second, speed) ? second : null;
                var price = ReferenceEquals(tier, first) ? FirstTierPrice : SecondTierPrice;
                if (tier is not null && Gdata.Coins >= price)
                {
                    if (speed)
                    {
                        ship.shipSpeed = tier.upGradeshipSpeed;
                        tier.shipspeed = true;
                    }
                    else
                    {
                        ship.shipBreak = tier.upGradeshipBreak;
                        tier.shipBreak = true;
                    }

                    SetSlider(speed ? 0 : 1, speed ? ship.shipSpeed : ship.shipBreak);
                    Gdata.Coins -= price;
                }
            }
        }

        Save();
        ShowCoins();
        PlayEffect(Clips()?.GenericButtonClip);
    }

    private static bool Bought(ShipUpgarde tier, bool speed) => speed ? tier.shipspeed : tier.shipBreak;

    // A ship index outside the record's list does nothing but say so once.
    private bool TryShip(out UpgradeShipCounter ship)
    {
        var ships = Gdata.ShipUgradeSystem;
        if (ships is not null && index >= 0 && index < ships.Length && ships[index] is { } s)
        {
            ship = s;
            return true;
        }

        ship = null!;
        Log.Info($"garage: ship {index} has no record in ShipUgradeSystem; nothing is done");
        return false;
    }

    private bool TryPrice(out int price)
    {
        if (index >= 0 && index < BikePrice.Length)
        {
            price = BikePrice[index];
            return true;
        }

        price = 0;
        Log.Info($"garage: ship {index} has no price; it is not sold for coins");
        return false;
    }

    private void ShowControls(bool coinUnlock, bool select, bool video)
    {
        lockButton.SetShown(coinUnlock);
        SelectButton.SetShown(select);
        WatchVideo.SetShown(video);
    }

    private SceneObject? Model(int i) => i >= 0 && i < MTruckList.Length ? MTruckList[i] : null;

    private void SetSliders(UpgradeShipCounter ship)
    {
        SetSlider(0, ship.shipSpeed);
        SetSlider(1, ship.shipBreak);
    }

    private void SetSlider(int slot, int value)
    {
        if (slot < SpeedAndBreak.Length && SpeedAndBreak[slot] is { } slider)
        {
            slider.Value = value;
        }
    }

    private void ShowCoins() => CoinTextC.Text = Gdata.Coins.ToString(CultureInfo.InvariantCulture);

    private static void SetInteractable(SceneObject control, bool interactable)
    {
        var button = control.Get<UiButton>();
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private void Save()
    {
        if (PersistentDataManager.instance is { IsAlive: true } store && ReferenceEquals(store.Owner.Runtime, Owner.Runtime))
        {
            store.SaveData();
        }
    }

    private GameManager? Manager() =>
        GameManager.instance is { IsAlive: true } m && ReferenceEquals(m.Owner.Runtime, Owner.Runtime) ? m : null;

    private AdsManager? Ads() =>
        AdsManager.Instance is { IsAlive: true } a && ReferenceEquals(a.Owner.Runtime, Owner.Runtime) ? a : null;

    private static AudioClipsSource? Clips() => AudioClipsSource.Instance;

    private void PlayEffect(AudioClip? clip) => SoundManager.Instance(Runtime)?.PlayEffect(clip);
}
