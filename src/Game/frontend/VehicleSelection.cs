/*
 * Runs the garage screen around one zero-based index, activeObjectIdx, which the arrow methods
 * move and the other methods read. Each frame Update refreshes the coin text, the arrows and the
 * lock state from that index and the store, so a purchase only has to write to the store for the
 * display to follow. The next button either starts the timed hand-over to the level selection or,
 * for a locked vehicle, opens a dialog whose yes button does the buying. Store keys number the
 * vehicles from 1, so code that touches them adds one to the index.
 */
using System.Globalization;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// The garage: browse the vehicles, see which are locked and what they cost, buy one with coins,
/// watch a video for coins, and choose the vehicle to drive, which leads on to the level selection.
/// </summary>
public sealed class VehicleSelection : Component
{
    /// <summary>Seconds of each of the garage's hand-overs.</summary>
    public const float WaitSeconds = 1f;

    public AudioClip? click;
    public AudioClip? SettingsClick;
    public UiText? price;
    public UiText? totalEarningTxt;
    public SceneObject? lockedImage;
    /// <summary>
    /// Zero-based place in vehicleList, vehicles and vehiclepricetext. The stored vehicle number is
    /// one higher: index 2 is saved as vehicle 3.
    /// </summary>
    public int activeObjectIdx;
    public SceneObject? rightButton;
    public SceneObject? leftButton;
    public SceneObject[] vehicleList = [];
    public SceneObject[] vehicles = [];
    public int Vehicle2Price;
    public int Vehicle3Price;
    public int Vehicle4Price;
    public int Vehicle5Price;
    public SceneObject? unlockDialog;
    public SceneObject? insuficientCash;
    /// <summary>
    /// Prices for the label only, by index. The coins taken come from ChargedPrice, so a price
    /// change has to be made in both places.
    /// </summary>
    public int[] vehiclepricetext = [];
    public SceneObject? vehcicleselectionPanel;
    public SceneObject? mainMenuPanel;
    public SceneObject? levelSelectionPanel;
    public SceneObject? loading;
    public SceneObject? mainMenuScript;
    public SceneObject? levelSelectionScript;
    public SceneObject? vehicleSelectionScript;
    public SceneObject? buyBtn;
    public SceneObject? cam1;
    public SceneObject? cam2;
    public SceneObject? pinpos;
    public SceneObject? RewardedSucceed;

    private readonly CoinBalance _balance = new();

    /// <summary>Whether the vehicle on view is locked; recomputed every frame.</summary>
    public bool isLocked { get; private set; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _balance.Show(totalEarningTxt, Host.Store);
        isLocked = false;
        // The first vehicle is marked as owned on every enable, so even an empty store leaves one
        // vehicle that can be driven.
        Host.Store.SetInt(ProgressKeys.VehicleUnlocked(1), 1);
        Host.Store.SetInt(ProgressKeys.Texture, activeObjectIdx);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _balance.Show(totalEarningTxt, Host.Store);
        setLeftRightButtons(activeObjectIdx, 0, vehicleList.Length - 1);
        setLocks();
    }

    /// <summary>The coins charged for the vehicle at <paramref name="index"/>; 0 for one that is never locked.</summary>
    public int ChargedPrice(int index) => index switch
    {
        1 => Vehicle2Price,
        2 => Vehicle3Price,
        3 => Vehicle4Price,
        4 => Vehicle5Price,
        _ => 0,
    };

    /// <summary>
    /// Steps back one vehicle and wraps from the first to the last: with five entries, index 0
    /// becomes -1 and then 4.
    /// </summary>
    public void LeftFun()
    {
        SettingsClickSound();
        activeObjectIdx--;
        if (activeObjectIdx < 0)
        {
            activeObjectIdx = vehicleList.Length - 1;
        }

        ShowOnly(activeObjectIdx);
    }

    public void RightFun()
    {
        SettingsClickSound();
        activeObjectIdx++;
        if (activeObjectIdx >= vehicleList.Length)
        {
            activeObjectIdx = 0;
        }

        ShowOnly(activeObjectIdx);
    }

    /// <summary>
    /// Relies on isLocked as the latest setLocks left it. A locked vehicle never starts the
    /// hand-over.
    /// </summary>
    public void NextBtnFun()
    {
        playClickSound();
        if (isLocked)
        {
            showDialogs();
            return;
        }

        // The bar is given the same duration the sequence waits, so both have to keep using
        // WaitSeconds.
        LoadingBar.Show(loading, WaitSeconds);
        StartSequence(WaitForLevelSelection());
    }

    private IEnumerator<SeqWait> WaitForLevelSelection()
    {
        yield return SeqWait.Seconds(WaitSeconds);
        loading?.Hide();
        // The index is read after the wait, so the vehicle on view at this moment is the one
        // saved. Both values are stored before the level selection is shown.
        Host.Store.SetInt(ProgressKeys.Vehicle, activeObjectIdx + 1);
        Host.Store.SetInt(ProgressKeys.Texture, activeObjectIdx);
        mainMenuScript?.Hide();
        vehicleSelectionScript?.Hide();
        levelSelectionScript?.Show();
        vehcicleselectionPanel?.Hide();
        levelSelectionPanel?.Show();
    }

    public void BackButtonFun()
    {
        playClickSound();
        LoadingBar.Show(loading, WaitSeconds);
        StartSequence(WaitForMainMenu());
    }

    private IEnumerator<SeqWait> WaitForMainMenu()
    {
        yield return SeqWait.Seconds(WaitSeconds);
        vehcicleselectionPanel?.Hide();
        levelSelectionScript?.Hide();
        mainMenuScript?.Show();
        mainMenuPanel?.Show();
        loading?.Hide();
        cam1?.Show();
        // The camera is moved to the marker's position only when both exist; otherwise it stays
        // where it was.
        if (cam1 is not null && pinpos is not null)
        {
            cam1.Position = pinpos.Position;
        }

        cam2?.Hide();
    }

    public void UnlockYesFun()
    {
        playClickSound();
        // The purchase comes before the balance is shown, so the text already has the reduced
        // amount when the dialog closes.
        unlockFunction();
        _balance.Show(totalEarningTxt, Host.Store);
        unlockDialog?.Hide();
    }

    public void UnlockNoBtn()
    {
        playClickSound();
        unlockDialog?.Hide();
    }

    public void CashOKBtnFun()
    {
        playClickSound();
        insuficientCash?.Hide();
    }

    public void showAd()
    {
        playClickSound();
        RewardedSucceed?.Hide();
        AdManager.Instance?.ShowSequence(3);
    }

    public void rewadopen() => RewardedSucceed?.Show();

    public void rewardBtnFun()
    {
        playClickSound();
        RewardedSucceed?.Hide();
    }

    /// <summary>
    /// Hides the arrow that would lead past an end of the list. With five vehicles min is 0 and max
    /// is 4: index 0 leaves only the right arrow, 4 only the left, and 1 to 3 show both.
    /// </summary>
    private void setLeftRightButtons(int number, int min, int max)
    {
        if (number != min && number != max)
        {
            rightButton?.Show();
            leftButton?.Show();
        }

        if (number == min)
        {
            leftButton?.Hide();
            rightButton?.Show();
        }

        if (number == max)
        {
            rightButton?.Hide();
            leftButton?.Show();
        }
    }

    private void setLocks()
    {
        // Starts from the unlocked look and reverses it only for a locked vehicle, so nothing
        // lingers from the vehicle viewed before.
        buyBtn?.Hide();
        lockedImage?.Hide();
        isLocked = false;
        // The range checks come first, so the store is asked only about indices below
        // OwnedVehicles; anything outside counts as unlocked. Index 2 reads the flag of vehicle 3,
        // where 0 means locked.
        if (activeObjectIdx >= 0 && activeObjectIdx < ProgressKeys.OwnedVehicles && Host.Store.GetInt(ProgressKeys.VehicleUnlocked(activeObjectIdx + 1)) == 0)
        {
            buyBtn?.Show();
            lockedImage?.Show();
            isLocked = true;
        }
    }

    /// <summary>
    /// Only chooses which dialog to open. No coins move until UnlockYesFun calls unlockFunction,
    /// which reads the balance again.
    /// </summary>
    private void showDialogs()
    {
        var i = activeObjectIdx;
        if (i >= 1 && i < ProgressKeys.OwnedVehicles && CoinBalance.Of(Host.Store) > ChargedPrice(i) && Host.Store.GetInt(ProgressKeys.VehicleUnlocked(i + 1)) == 0)
        {
            unlockDialog?.Show();
        }
        else
        {
            insuficientCash?.Show();
        }
    }

    private void unlockFunction()
    {
        var i = activeObjectIdx;
        var balance = CoinBalance.Of(Host.Store);
        var cost = ChargedPrice(i);
        // Index 0 is kept out because ChargedPrice gives it 0 and OnEnable already grants it. For
        // example, a balance of 500 and a cost of 300 store 200 together with the unlocked flag; a
        // balance below the cost writes nothing.
        if (i >= 1 && i < ProgressKeys.OwnedVehicles && balance >= cost)
        {
            // Coins and ownership change together or not at all.
            Host.Store.SetInts(ProgressKeys.TotalEarning, balance - cost, ProgressKeys.VehicleUnlocked(i + 1), 1);
        }
    }

    private void playClickSound() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(click);

    private void SettingsClickSound() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(SettingsClick);

    /// <summary>
    /// Hides everything before showing one entry. Each array has its own bounds check, so a shorter
    /// vehicles or vehiclepricetext skips that part, and the price label then keeps its previous
    /// text.
    /// </summary>
    private void ShowOnly(int index)
    {
        HideAll();
        if (index >= 0 && index < vehicleList.Length)
        {
            vehicleList[index].Show();
        }

        if (index >= 0 && index < vehicles.Length)
        {
            vehicles[index].Show();
        }

        if (price is not null && index >= 0 && index < vehiclepricetext.Length)
        {
            price.Text = PriceText(vehiclepricetext[index]);
        }
    }

    private void HideAll()
    {
        for (var i = 0; i < vehicleList.Length; i++)
        {
            vehicleList[i].Hide();
            // The loop runs over vehicleList, so the second array needs its own check when it is
            // shorter.
            if (i < vehicles.Length)
            {
                vehicles[i].Hide();
            }
        }
    }

    /// <summary>A price in plain decimal digits.</summary>
    public static string PriceText(int coins) => coins.ToString(CultureInfo.InvariantCulture);
}
