using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.Economy;

/// <summary>
/// One resource kind in one storage: a balance kept within 0 .. <see cref="Cap"/>, and for island
/// storages a ring of ten-minute history slots spanning six game hours.
/// <para>
/// Sums are taken in 64 bits and then clamped, so no deposit or cap change can wrap around the
/// int range. A cap never drops below 0.
/// </para>
/// </summary>
/// <remarks>
/// Save record (caps are rebuilt from the standing buildings, so they are not saved):
/// <code>
/// { "balance": int,
///   // only when tracking:
///   "historyIndex": int, "historyTick": int,
///   "BalanceHistories": { "BalanceHistory": [36 ints], "IncomingHistory": [36], "OutgoingHistory": [36] } }
/// </code>
/// Each history array is left out when all its elements are 0 and then reads as zeros. Older saves
/// keep a single "BalanceHistory" array of balances directly in the item.
/// </remarks>
public class ResourceStorageItem : IJsonSerializableObject, ILiveBindingObject
{
    /// <summary>Game minutes covered by one history slot.</summary>
    public const int HISTORY_RESOLUTION_PER_MINUTE = 10;

    /// <summary>History slots in the ring: six game hours.</summary>
    public const int HISTORY_RESOLUTION = 60 / HISTORY_RESOLUTION_PER_MINUTE * 6;

    private readonly BalanceHistorySlot[]? balanceHistory;

    // The scene's tick count, taken once for the history, which reads it on every change.
    private readonly GameTimeManager.TickReader ticks;

    /// <summary>A new item; a given balance is taken as is, even above the cap.</summary>
    public ResourceStorageItem(EnumResource type, bool trackBalance = false, int cap = 0, int balance = 0)
    {
        Type = type;
        TrackBalance = trackBalance;
        Cap = Math.Max(0, cap);
        Balance = balance;
        if (trackBalance)
        {
            balanceHistory = new BalanceHistorySlot[HISTORY_RESOLUTION];
            ticks = GameTimeManager.Ticks;
            historyTick = ticks.Now;
        }
    }

    public EnumResource Type { get; }

    public int Balance { get; private set; }

    public int Cap { get; private set; }

    public bool TrackBalance { get; }

    /// <summary>The history ring; null unless tracking.</summary>
    public IReadOnlyList<BalanceHistorySlot>? BalanceHistory => balanceHistory;

    /// <summary>Ring position of the current slot.</summary>
    public int historyIndex { get; private set; }

    /// <summary>Game tick of the last tracked change.</summary>
    public int historyTick { get; private set; }

    /// <summary>True at or above the cap; an item with cap 0 is always full.</summary>
    public bool IsFull => Balance >= Cap;

    public bool IsEmpty => Balance <= 0;

    /// <summary>Balance over cap; 0 for a cap of 0.</summary>
    public float FillState => Ratio(Balance, Cap);

    public int FreeSpace => (int)Math.Clamp((long)Cap - Balance, int.MinValue, int.MaxValue);

    /// <summary>The number of the current history slot since the game began.</summary>
    public int MappedGameMinute => SlotOfTick(GameTimeManager.CurrentTick);

    /// <summary>The slot number of the last tracked change.</summary>
    public int CurrentHistoryMinute => SlotOfTick(historyTick);

    /// <summary>Whether the amount can be added (or, negative, taken) without being cut.</summary>
    public bool CanTransact(int amount) => CanTransact((long)amount);

    internal bool CanTransact(long amount)
    {
        var next = Balance + amount;
        return next >= 0 && next <= Cap;
    }

    /// <summary>
    /// Adds the amount (negative: takes it), clamped into 0 .. cap, and records the change in the
    /// history. A deposit into a full item or a withdrawal from an empty one does nothing.
    /// </summary>
    /// <returns>The change that happened, 0 when none.</returns>
    public virtual int Transact(int amount)
    {
        if (!((amount > 0 && Balance < Cap) || (amount < 0 && Balance > 0)))
        {
            return 0;
        }

        var next = (int)Math.Clamp((long)Balance + amount, 0, Cap);
        var applied = next - Balance;
        Balance = next;
        Track(applied);
        return applied;
    }

    /// <summary>
    /// Moves the cap by <paramref name="changedBy"/>, kept within 0 .. int.MaxValue, and cuts the
    /// balance to the new cap (the loss is not recorded in the history).
    /// </summary>
    /// <returns>
    /// The change of the cap that happened, which differs from the request only at the bounds;
    /// negating it later restores the cap exactly.
    /// </returns>
    public virtual int ChangeCap(int changedBy)
    {
        var next = (int)Math.Clamp((long)Cap + changedBy, 0, int.MaxValue);
        var applied = next - Cap;
        Cap = next;
        EnsureCap();
        return applied;
    }

    /// <summary>Clamps the balance into 0 .. cap.</summary>
    public void EnsureCap() => Balance = Math.Clamp(Balance, 0, Cap);

    /// <summary>Records a change of the balance in the history ring; the balance already holds its result.</summary>
    public void Track(int amount)
    {
        if (balanceHistory is null)
        {
            return;
        }

        var tick = ticks.IsTaken ? ticks.Now : GameTimeManager.CurrentTick;
        var now = SlotOfTick(tick);
        var gap = (long)now - CurrentHistoryMinute;
        var old = historyIndex;
        var (balance, incoming, outgoing) = balanceHistory[old];
        if (gap >= 1)
        {
            var next = now % HISTORY_RESOLUTION;
            if (gap >= HISTORY_RESOLUTION)
            {
                Array.Fill(balanceHistory, new BalanceHistorySlot(balance, 0, 0));
            }
            else if (next != old)
            {
                // Slots that passed without a change carry the last balance and no flows.
                for (var i = (old + 1) % HISTORY_RESOLUTION; i != next; i = (i + 1) % HISTORY_RESOLUTION)
                {
                    balanceHistory[i] = new BalanceHistorySlot(balance, 0, 0);
                }
            }

            if (next != old || gap >= HISTORY_RESOLUTION)
            {
                incoming = 0;
                outgoing = 0;
            }

            historyIndex = next;
        }

        balanceHistory[historyIndex] = new BalanceHistorySlot(
            Balance,
            amount > 0 ? Saturate((long)incoming + amount) : incoming,
            amount < 0 ? Saturate((long)outgoing + amount) : outgoing);
        historyTick = tick;
    }

    /// <summary>Publishes "Type", "Icon", "Cap", "Balance", "FillState", "FillString" and "FillProgress".</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var fill = FillState;
        node.UpdateInt((int)Type, "Type");
        node.UpdateSprite(ResourceMethods.Icon(Type), "Icon");
        node.UpdateInt(Cap, "Cap");
        node.UpdateInt(Balance, "Balance");
        node.UpdateFloat(fill, "FillState");
        node.UpdateString(Balance.ToString(CultureInfo.InvariantCulture) + "/" + Cap.ToString(CultureInfo.InvariantCulture), "FillString");
        node.UpdateFloat(fill, "FillProgress");
    }

    /// <summary>
    /// Net change per game minute over the last 35 completed slots; the slot still running is left
    /// out, so a change made a moment ago does not swing the rate. 0 when the item keeps no history.
    /// </summary>
    public float RatePerMinute()
    {
        if (balanceHistory is null)
        {
            return 0f;
        }

        // Once a slot has passed without changes, the ring's newest slot is complete too.
        var passed = (int)Math.Clamp((long)MappedGameMinute - CurrentHistoryMinute, 0, HISTORY_RESOLUTION);
        var shown = HISTORY_RESOLUTION - passed - (passed == 0 ? 1 : 0);
        long net = 0;
        for (var i = 0; i < shown; i++)
        {
            var slot = balanceHistory[(i + passed + historyIndex + 1) % HISTORY_RESOLUTION];
            net += (long)slot.Incoming + slot.Outgoing;
        }

        return net / (float)(HISTORY_RESOLUTION_PER_MINUTE * (HISTORY_RESOLUTION - 1));
    }

    /// <summary>
    /// Publishes the history for the storage screen: bool "BalanceHistory", and beneath it the list
    /// "Balances" (oldest first, as fill ratios) and the texts "Incoming" and "Outgoing"; for the
    /// chart also "IncomingSlots" and "OutgoingSlots", each slot's deposits and withdrawals in the
    /// same order (withdrawals negative, slots that saw no change 0).
    /// </summary>
    public void UpdateHistoryLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (balanceHistory is null)
        {
            node.UpdateBool(false, "BalanceHistory");
            return;
        }

        // Slots that ended since the last change; the ring has not advanced over them.
        var passed = (int)Math.Clamp((long)MappedGameMinute - CurrentHistoryMinute, 0, HISTORY_RESOLUTION);
        var (lastBalance, currentIncoming, currentOutgoing) = balanceHistory[historyIndex];
        long incoming = 0;
        long outgoing = 0;
        var balances = new float[HISTORY_RESOLUTION];
        var ins = new float[HISTORY_RESOLUTION];
        var outs = new float[HISTORY_RESOLUTION];
        for (var i = 0; i < HISTORY_RESOLUTION; i++)
        {
            var balance = lastBalance;
            if (i < HISTORY_RESOLUTION - passed)
            {
                var slot = balanceHistory[(i + passed + historyIndex + 1) % HISTORY_RESOLUTION];
                incoming += slot.Incoming;
                outgoing += slot.Outgoing;
                balance = slot.Balance;
                ins[i] = slot.Incoming;
                outs[i] = slot.Outgoing;
            }

            balances[i] = Math.Min(1f, Ratio(balance, Cap));
        }

        var history = node.T("BalanceHistory").UpdateBool(true);
        history.T("Balances").UpdateProceduralList(HISTORY_RESOLUTION, (item, i) => item.UpdateFloat(balances[i]));
        history.T("IncomingSlots").UpdateProceduralList(HISTORY_RESOLUTION, (item, i) => item.UpdateFloat(ins[i]));
        history.T("OutgoingSlots").UpdateProceduralList(HISTORY_RESOLUTION, (item, i) => item.UpdateFloat(outs[i]));

        // Rates per game minute over the completed slots, leaving out the one still running.
        const float CompletedMinutes = HISTORY_RESOLUTION_PER_MINUTE * (HISTORY_RESOLUTION - 1);
        history.UpdateString(Trans.TranslateFormat("Strings", "IslandStorage/History/InOutValue", incoming, (incoming - currentIncoming) / CompletedMinutes), "Incoming");
        history.UpdateString(Trans.TranslateFormat("Strings", "IslandStorage/History/InOutValue", outgoing, (outgoing - currentOutgoing) / CompletedMinutes), "Outgoing");
    }

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("balance", Balance);
        if (balanceHistory is null)
        {
            return;
        }

        writer.WriteNumber("historyIndex", historyIndex);
        writer.WriteNumber("historyTick", historyTick);
        writer.WritePropertyName("BalanceHistories");
        writer.WriteStartObject();
        WriteHistoryArray(writer, "BalanceHistory", s => s.Balance);
        WriteHistoryArray(writer, "IncomingHistory", s => s.Incoming);
        WriteHistoryArray(writer, "OutgoingHistory", s => s.Outgoing);
        writer.WriteEndObject();
    }

    /// <summary>Loads the balance (cut into the cap in force) and the history; raises nothing.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var balance = json.AsValue<int>("balance");
        if (balance < 0)
        {
            Archipel.Platform.Log.Warning("The balance of " + Type + " was saved as " + balance.ToString(CultureInfo.InvariantCulture) + ", below zero; it is 0 now.");
        }

        Balance = balance;
        EnsureCap();
        if (balanceHistory is null)
        {
            return;
        }

        if (json.HasValue("BalanceHistories"))
        {
            var histories = JsonExtensions.AsObject(json["BalanceHistories"]);
            var balances = ReadHistoryArray(histories, "BalanceHistory");
            var incoming = ReadHistoryArray(histories, "IncomingHistory");
            var outgoing = ReadHistoryArray(histories, "OutgoingHistory");
            if (balances.Length == HISTORY_RESOLUTION && incoming.Length == HISTORY_RESOLUTION && outgoing.Length == HISTORY_RESOLUTION)
            {
                for (var i = 0; i < HISTORY_RESOLUTION; i++)
                {
                    balanceHistory[i] = new BalanceHistorySlot(balances[i], incoming[i], outgoing[i]);
                }
            }
            else
            {
                FlattenHistory();
            }
        }
        else if (json.HasValue("BalanceHistory"))
        {
            var balances = json.DeserializeArray<int>("BalanceHistory");
            if (balances.Length == HISTORY_RESOLUTION)
            {
                for (var i = 0; i < HISTORY_RESOLUTION; i++)
                {
                    balanceHistory[i] = new BalanceHistorySlot(balances[i], 0, 0);
                }
            }
            else
            {
                FlattenHistory();
            }
        }
        else
        {
            FlattenHistory();
        }

        historyIndex = Math.Max(0, json.AsValue("historyIndex", 0)) % HISTORY_RESOLUTION;
        historyTick = Math.Min(json.AsValue("historyTick", 0), GameTimeManager.CurrentTick);
    }

    private static int SlotOfTick(int tick) => tick / GameTimeManager.TICKS_PER_SECOND / 60 / HISTORY_RESOLUTION_PER_MINUTE;

    private static float Ratio(int balance, int cap) => cap <= 0 ? 0f : (float)balance / cap;

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // A missing array is the writer's way of saying "all zeros".
    private static int[] ReadHistoryArray(JsonObject histories, string key) =>
        histories.HasValue(key) ? histories.DeserializeArray<int>(key) : new int[HISTORY_RESOLUTION];

    private void WriteHistoryArray(Utf8JsonWriter writer, string key, Func<BalanceHistorySlot, int> part)
    {
        var history = balanceHistory!;
        if (history.Any(s => part(s) != 0))
        {
            writer.WriteArray(key, history.Select(part));
        }
    }

    private void FlattenHistory() => Array.Fill(balanceHistory!, new BalanceHistorySlot(Balance, 0, 0));
}
