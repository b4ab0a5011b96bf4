using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>
/// When the record is written. Besides pause and exit, every change the player would hate to lose (a finished
/// match, a purchase, an upgrade, a chest, a new name) is written at the end of its frame, so a crash or a killed
/// process loses nothing of the session.
/// </summary>
public sealed partial class GameManager
{
    // Changes that come in a stream (coins counted into the wallet one burst at a time) are written at most this often;
    // the last one is never left unwritten.
    private const float MinSecondsBetweenSaves = 0.5f;

    private bool _saveDue;
    private float _lastSave = float.NegativeInfinity;
    private (ChestSlotEnum, ChestSlotRarity, DateTime, ChestSlotEnum, ChestSlotRarity, DateTime, int)? _chestsSeen;
    private (ChestSlotEnum, ChestSlotRarity, DateTime, ChestSlotEnum, ChestSlotRarity, DateTime)? _chestsSeenHigh;
    private DateTime _freeChestSeen;

    /// <summary>Writes the record now (atomically, as every save); nothing is written over a save that did not load.</summary>
    public void SaveProgress()
    {
        _saveDue = false;
        if (_damaged || _persistence is null)
            return;
        _lastSave = GameTime.Time;
        _persistence.Save();
    }

    /// <summary>Writes the record at the end of this frame; several changes in one frame make one write.</summary>
    public void SaveSoon() => _saveDue = true;

    /// <summary>
    /// The record as it goes to the file: a won match's prize and trophies wait in memory for the menus to count them
    /// in, but the file has them from the moment the match ends.
    /// </summary>
    private PlayerData RecordToSave()
    {
        var record = _playerInfo.PlayerData;
        if (_progression is null || !Leagues.HasUnclaimedPrizes)
            return record;
        var copy = SaveFileReader.Read(SaveFileWriter.Write(record));
        Leagues.CreditUnclaimedTo(new PlayerInfo(copy));
        return copy;
    }

    private void WatchForSaves()
    {
        Economy.OnSoftCurrencyChange += OnWalletChange;
        Economy.OnHardCurrencyChange += OnGemsChange;
        Economy.OnBallChange += OnEquippedBallChange;
        Economy.OnBallsChange += SaveSoon;
        Economy.OnBallsShopChange += SaveSoon;
        Economy.OnSuperBallsChange += OnSuperBallCountChange;
        Leagues.OnPlayerTrophiesChange += OnGemsChange;
        OnPlayerNameChange += OnNameChange;
    }

    private void UnwatchForSaves()
    {
        if (_progression is null)
            return;
        Economy.OnSoftCurrencyChange -= OnWalletChange;
        Economy.OnHardCurrencyChange -= OnGemsChange;
        Economy.OnBallChange -= OnEquippedBallChange;
        Economy.OnBallsChange -= SaveSoon;
        Economy.OnBallsShopChange -= SaveSoon;
        Economy.OnSuperBallsChange -= OnSuperBallCountChange;
        Leagues.OnPlayerTrophiesChange -= OnGemsChange;
        OnPlayerNameChange -= OnNameChange;
    }

    /// <summary>Chest slots, the free chest and the victory count change without an event of their own.</summary>
    private void NoteChestChanges()
    {
        var c = Chests;
        var low = (c.ChestSlotState1.EnumState, c.ChestSlotState1.Rarity, c.ChestSlotState1.UnlockTime,
            c.ChestSlotState2.EnumState, c.ChestSlotState2.Rarity, c.ChestSlotState2.UnlockTime, _playerInfo.ChestVictories);
        var high = (c.ChestSlotState3.EnumState, c.ChestSlotState3.Rarity, c.ChestSlotState3.UnlockTime,
            c.ChestSlotState4.EnumState, c.ChestSlotState4.Rarity, c.ChestSlotState4.UnlockTime);
        var free = _playerInfo.LastOpenFreeChest;
        if (_chestsSeen is not null && (_chestsSeen != low || _chestsSeenHigh != high || _freeChestSeen != free))
            SaveSoon();
        (_chestsSeen, _chestsSeenHigh, _freeChestSeen) = (low, high, free);
    }

    protected override void LateUpdate()
    {
        if (_ready && _saveDue && GameTime.Time - _lastSave >= MinSecondsBetweenSaves)
            SaveProgress();
    }

    private void OnWalletChange(long old, long value) => SaveSoon();

    private void OnGemsChange(int old, int value) => SaveSoon();

    private void OnEquippedBallChange(BallData ball) => SaveSoon();

    private void OnSuperBallCountChange(int count) => SaveSoon();

    private void OnNameChange(string name) => SaveSoon();
}
