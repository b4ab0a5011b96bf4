namespace PinDuel.Profile;

/// <summary>
/// The free chest, the victory chest and the four chest slots. Only start times are stored, so the
/// timers run on the local clock while the game is closed; every rule takes the current time.
/// </summary>
public sealed class Chests
{
    public const int Slots = 4;
    public const int VictoriesForChest = 8;

    // Without rarities every slot chest takes the same time and costs the same.
    private const int PlainInterval = 1200;
    private const int PlainMaxCost = 20;

    private readonly PlayerInfo _player;
    private readonly ChestSettings _settings;
    private readonly IRandomSource _random;

    public Chests(PlayerInfo player, ChestSettings settings, IRandomSource random)
    {
        _player = player;
        _settings = settings;
        _random = random;
    }

    /// <summary>Per frame: time to the free chest, victory count and the four slots.</summary>
    public event Action<TimeSpan, int, ChestSlotState, ChestSlotState, ChestSlotState, ChestSlotState>? OnChestsUpdate;

    public ChestSettings Settings => _settings;

    public bool CanOpenFreeChest(DateTime now)
    {
        var last = _player.LastOpenFreeChest;
        return last.Ticks <= 0 || now.Ticks - last.Ticks >= _settings.FreeChestInterval * TimeSpan.TicksPerSecond;
    }

    public void RegisterOpenFreeChest(DateTime now) => _player.LastOpenFreeChest = now;

    /// <summary>Time left to the free chest; zero or negative once it can be opened.</summary>
    public TimeSpan TimeToFreeChest(DateTime now) =>
        SecondsAfter(_player.LastOpenFreeChest, _settings.FreeChestInterval, now);

    public bool CanOpenVictoryChest => _player.ChestVictories >= VictoriesForChest;

    /// <summary>Wins beyond the eighth are not carried over.</summary>
    public void RegisterOpenVictoryChest() => _player.ChestVictories = 0;

    public ChestSlotState ChestSlotState1 => _player.ChestSlotState1;
    public ChestSlotState ChestSlotState2 => _player.ChestSlotState2;
    public ChestSlotState ChestSlotState3 => _player.ChestSlotState3;
    public ChestSlotState ChestSlotState4 => _player.ChestSlotState4;

    /// <summary>Slot 1 to 4, or none for any other number.</summary>
    public ChestSlotState? Slot(int slot) => slot switch
    {
        1 => _player.ChestSlotState1,
        2 => _player.ChestSlotState2,
        3 => _player.ChestSlotState3,
        4 => _player.ChestSlotState4,
        _ => null,
    };

    /// <summary>The first empty slot, 1 to 4; 0 when all four hold a chest.</summary>
    public int EmptySlot
    {
        get
        {
            for (int i = 1; i <= Slots; i++)
            {
                if (Slot(i)!.EnumState == ChestSlotEnum.Empty)
                    return i;
            }
            return 0;
        }
    }

    public bool IsOpeningSlot
    {
        get
        {
            for (int i = 1; i <= Slots; i++)
            {
                if (Slot(i)!.EnumState == ChestSlotEnum.Opening)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Puts a new locked chest into the first empty slot: 80 % common, 18 % rare, 2 % legendary.
    /// The rarity is drawn even when chests have no rarities (it still decides looks and contents)
    /// and even when no slot is free.
    /// </summary>
    public void AddChestSlot()
    {
        int slot = EmptySlot;
        float v = _random.Value;
        var rarity = v < 0.8f ? ChestSlotRarity.Common : v < 0.98f ? ChestSlotRarity.Rare : ChestSlotRarity.Legendary;
        var state = new ChestSlotState(ChestSlotEnum.Locked, rarity, default);
        switch (slot)
        {
            case 1: _player.ChestSlotState1 = state; break;
            case 2: _player.ChestSlotState2 = state; break;
            case 3: _player.ChestSlotState3 = state; break;
            case 4: _player.ChestSlotState4 = state; break;
        }
    }

    /// <summary>Starts the timer of a locked slot; any other slot is left as it is.</summary>
    public void UnlockChestSlot(int slot, DateTime now)
    {
        var state = Slot(slot);
        if (state is { EnumState: ChestSlotEnum.Locked })
            UpdateChestSlotState(slot, ChestSlotEnum.Opening, now);
    }

    /// <summary>An opening slot whose timer has run out.</summary>
    public bool CanOpenSlot(ChestSlotState state, DateTime now) =>
        state.EnumState == ChestSlotEnum.Opening && TimeToOpenSlot(state.UnlockTime, state.Rarity, now) <= TimeSpan.Zero;

    /// <summary>Time left on a timer started at <paramref name="unlockTime"/>; negative once it has run out.</summary>
    public TimeSpan TimeToOpenSlot(DateTime unlockTime, ChestSlotRarity rarity, DateTime now) =>
        SecondsAfter(unlockTime, ChestSlotInterval(rarity), now);

    public bool IsRarityChests => _player.RarityChestsType == 1;

    public int RarityChestsMultiplier =>
        !IsRarityChests || _player.RarityChestsCostType == 1 ? 1 : _player.RarityChestsCostType == 2 ? 2 : 3;

    /// <summary>Timer length in seconds.</summary>
    public int ChestSlotInterval(ChestSlotRarity rarity)
    {
        if (!IsRarityChests)
            return PlainInterval;
        return rarity switch
        {
            ChestSlotRarity.Common => _settings.ChestCommonInterval,
            ChestSlotRarity.Rare => _settings.ChestRareInterval,
            _ => _settings.ChestLegendaryInterval,
        };
    }

    /// <summary>Gems to open at once with the whole timer still to run.</summary>
    public int MaxSlotHardCost(ChestSlotRarity rarity)
    {
        if (!IsRarityChests)
            return PlainMaxCost;
        return rarity switch
        {
            ChestSlotRarity.Common => _settings.MaxCommonSlotCost,
            ChestSlotRarity.Rare => _settings.MaxRareSlotCost,
            _ => _settings.MaxLegendarySlotCost,
        };
    }

    /// <summary>
    /// Gems to open now: falls linearly from the maximum when the timer starts to 0 when it runs out.
    /// A clock set back cannot push it above the maximum.
    /// </summary>
    public int ChestSlotCost(DateTime unlockTime, ChestSlotRarity rarity, DateTime now)
    {
        int interval = ChestSlotInterval(rarity);
        float fraction = interval <= 0 ? 0f : (float)TimeToOpenSlot(unlockTime, rarity, now).TotalSeconds / interval;
        fraction = Math.Clamp(fraction, 0f, 1f);
        float cost = fraction * MaxSlotHardCost(rarity) * RarityChestsMultiplier;
        return (int)MathF.Round(cost, MidpointRounding.ToEven);
    }

    /// <summary>Empties a slot after its chest was opened; its rarity stays as it was.</summary>
    public void OpenChestSlot(int slotId) => UpdateChestSlotState(slotId, ChestSlotEnum.Empty, default);

    /// <summary>Sets state and time of slot 1 to 4; other ids do nothing.</summary>
    public void UpdateChestSlotState(int id, ChestSlotEnum newState, DateTime unlockTime)
    {
        var state = Slot(id);
        if (state is null)
            return;
        state.EnumState = newState;
        state.UnlockTime = unlockTime;
    }

    /// <summary>Per frame: slots whose timer ran out (also while the game was closed) become openable.</summary>
    public void CheckChests(DateTime now)
    {
        var toFree = TimeToFreeChest(now);
        for (int i = 1; i <= Slots; i++)
        {
            var state = Slot(i)!;
            if (CanOpenSlot(state, now))
                state.EnumState = ChestSlotEnum.Openable;
        }
        OnChestsUpdate?.Invoke(toFree, _player.ChestVictories,
            _player.ChestSlotState1, _player.ChestSlotState2, _player.ChestSlotState3, _player.ChestSlotState4);
    }

    // (start + seconds) - now, in ticks so that a damaged time stamp cannot overflow a DateTime.
    private static TimeSpan SecondsAfter(DateTime start, int seconds, DateTime now) =>
        TimeSpan.FromTicks(start.Ticks + seconds * TimeSpan.TicksPerSecond - now.Ticks);
}
