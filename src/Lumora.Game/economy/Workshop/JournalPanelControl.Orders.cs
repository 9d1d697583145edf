using System.Text;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Economy.Workshop;

// The orders: their stored form, their state and the delivered notification.
public sealed partial class JournalPanelControl
{
    /// <summary>An order of an item's next level, placed and not yet claimed; an item has at most one.</summary>
    public sealed class Order
    {
        /// <summary>When the order arrives (UTC).</summary>
        public DateTime deliveryTime;

        /// <summary>The item's <see cref="ShopItem.NameKey"/>.</summary>
        public string itemName = string.Empty;

        /// <summary>The item's <see cref="ShopItem.Id"/>.</summary>
        public int itemID;

        /// <summary>The journal saw the item's countdown end.</summary>
        public bool ready;

        /// <summary>The house the order was placed in.</summary>
        public int house;
    }

    /// <summary>"NumOrders" + house: the number of stored orders of a house.</summary>
    public static string CountKey(int house) => "NumOrders" + Text(house);

    /// <summary>"Order_" + house + "_" + i: order i of a house as JSON.</summary>
    public static string OrderKey(int house, int i) => "Order_" + Text(house) + "_" + Text(i);

    /// <summary>"DeliveryTime" + house + "_" + i: the delivery time of order i of a house, ISO-8601 UTC.</summary>
    public static string DeliveryKey(int house, int i) => "DeliveryTime" + Text(house) + "_" + Text(i);

    /// <summary>
    /// "DeliveryTime" + i, the key of earlier builds, which every house shared (so two houses' orders
    /// overwrote each other's times). Read once when the house's own key is missing.
    /// </summary>
    public static string LegacyDeliveryKey(int i) => "DeliveryTime" + Text(i);

    /// <summary>
    /// Reads the current house's orders. An order whose JSON cannot be read, one for an item the
    /// house lacks and a second order of one item are dropped, with one warning for them all, and
    /// the list is stored again without them; an order whose delivery time is missing or unreadable
    /// counts as delivered, and one later than its item's longest delivery from now arrives then.
    /// </summary>
    public void LoadOrders()
    {
        orders.Clear();
        if (Settings is not { } settings) return;
        var house = currHouseNumber;
        var stored = settings.GetInt(CountKey(house), 0);
        // An item has at most one order, so a count past the items (or below 0) is a damaged save.
        // Without items (their content did not load) nothing can be judged, and nothing is dropped.
        var judged = items.Count > 0;
        var count = judged ? Math.Clamp(stored, 0, items.Count) : Math.Max(stored, 0);
        var dropped = 0;
        var firstDropped = string.Empty;
        for (var i = 0; i < count; i++)
        {
            var json = settings.GetString(OrderKey(house, i), string.Empty);
            var order = ParseOrder(json);
            var item = order is null ? null : items.Find(it => string.Equals(it.NameKey, order.itemName, StringComparison.Ordinal));
            var fault = order is null ? "cannot be read"
                : judged && item is null ? "is for an item the house lacks"
                : orders.Exists(o => string.Equals(o.itemName, order.itemName, StringComparison.Ordinal)) ? "repeats an order of its item"
                : null;
            if (fault is not null)
            {
                if (dropped++ == 0) firstDropped = $"'{OrderKey(house, i)}' = \"{LogText.Clip(json)}\" {fault}";
                continue;
            }
            order!.deliveryTime = ReadDeliveryTime(settings, house, i, item);
            orders.Add(order);
        }
        if (dropped == 0 && count == stored) return;
        // One line for the whole damaged list, however long it claims to be.
        var counted = count == stored ? string.Empty : $"'{CountKey(house)}' held {stored} orders for {items.Count} items, so {count} were read; ";
        var what = dropped == 0 ? "none dropped" : $"{dropped} dropped (the first: {firstDropped})";
        Log.Warning($"[Journal] The stored orders of house {house} were damaged: {counted}{what}. They are stored again as read.");
        SaveOrders();
    }

    /// <summary>Writes every order under the current house's keys and their count, as one change, so a half-written list is never read.</summary>
    public void SaveOrders()
    {
        if (Settings is not { } settings) return;
        settings.Transact(() =>
        {
            for (var i = 0; i < orders.Count; i++)
            {
                settings.SetString(OrderKey(currHouseNumber, i), OrderJson(orders[i]));
                StoredStamp.Write(settings, DeliveryKey(currHouseNumber, i), orders[i].deliveryTime);
            }
            settings.SetInt(CountKey(currHouseNumber), orders.Count);
        });
    }

    /// <summary>Removes every order of the item and saves.</summary>
    public void RemoveOrder(string itemName)
    {
        orders.RemoveAll(o => string.Equals(o.itemName, itemName, StringComparison.Ordinal));
        SaveOrders();
    }

    /// <summary>
    /// The state of the item's order (the first with its name): none without one (and
    /// <paramref name="time"/> cleared), false while it travels (<paramref name="time"/> = its
    /// delivery time), true once flagged ready (<paramref name="time"/> cleared).
    /// </summary>
    public bool? WaitingForDelivery(ShopItem item, ref DateTime? time)
    {
        ArgumentNullException.ThrowIfNull(item);
        var order = orders.Find(o => string.Equals(o.itemName, item.NameKey, StringComparison.Ordinal));
        if (order is null)
        {
            time = null;
            return null;
        }
        if (order.ready)
        {
            time = null;
            return true;
        }
        time = order.deliveryTime;
        return false;
    }

    /// <summary>The order with the earliest delivery time (the first of equal ones), or none.</summary>
    public Order? ClosestOrder()
    {
        Order? closest = null;
        foreach (var order in orders)
            if (closest is null || order.deliveryTime < closest.deliveryTime) closest = order;
        return closest;
    }

    /// <summary>The number of orders whose delivery time has come.</summary>
    public int GetCompletedOrdersCount()
    {
        var now = UtcNow;
        return orders.Count(o => o.deliveryTime <= now);
    }

    /// <summary>Whether the order's delivery time has come.</summary>
    public bool CheckOrder(Order order) => (order.deliveryTime - UtcNow).TotalSeconds <= 0;

    /// <summary>The developers' cheat: every order arrives now; the countdown flags and saves them. Answers how many were still on their way.</summary>
    public int InstantDelivery()
    {
        var now = UtcNow;
        var pending = orders.Count(o => o.deliveryTime > now);
        foreach (var order in orders) order.deliveryTime = now;
        if (currDelivery is not null) currDelivery = now;
        return pending;
    }

    /// <summary>
    /// Tells the notification service the latest delivery time among the orders not yet flagged
    /// ready (one notification covers them all); nothing when there is none.
    /// </summary>
    public void TrySaveMinTimeDelivery()
    {
        orders.Sort((a, b) => a.deliveryTime.CompareTo(b.deliveryTime));
        DateTime? latest = null;
        foreach (var order in orders)
            if (!order.ready) latest = order.deliveryTime;
        if (latest is { } time) databus?.Signal(GameActions.CreateItemDeliveredNotification, new DataBox("ItemForDelivery", time));
    }

    private void OrderDelivered(string itemName)
    {
        foreach (var order in orders)
            if (string.Equals(order.itemName, itemName, StringComparison.Ordinal)) order.ready = true;
        SaveOrders();
        OpenItemInfo(_lastItem);
    }

    // The house's own key; else, once, the shared key of earlier builds, copied to the house's key.
    // An order arrives no later than its item's longest delivery from now.
    private DateTime ReadDeliveryTime(IStoredSettings settings, int house, int i, ShopItem? item)
    {
        var key = DeliveryKey(house, i);
        var read = item is null
            ? StoredStamp.TryRead(settings, key, out var time)
            : StoredStamp.TryReadNoLaterThan(settings, key, UtcNow.AddSeconds(item.upgrades.Count == 0 ? 0f : item.upgrades.Max(u => u is null ? 0f : u.LevelUpTime)), out time);
        if (read) return time;
        if (!settings.HasKey(key) && StoredStamp.TryRead(settings, LegacyDeliveryKey(i), out time))
        {
            StoredStamp.Write(settings, key, time);
            return time;
        }
        Log.Warning($"[Journal] Order {i} of house {house} has no readable delivery time; it counts as delivered.");
        return DateTime.MinValue;
    }

    private Order? ParseOrder(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("itemName", out var name) || name.ValueKind != JsonValueKind.String) return null;
            var order = new Order { itemName = name.GetString() ?? string.Empty, house = currHouseNumber };
            if (root.TryGetProperty("itemID", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var idValue)) order.itemID = idValue;
            if (root.TryGetProperty("ready", out var ready) && ready.ValueKind is JsonValueKind.True or JsonValueKind.False) order.ready = ready.GetBoolean();
            return order;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The stored JSON of an order: "itemName", "itemID", "ready" and "house", in this order.</summary>
    public static string OrderJson(Order order)
    {
        ArgumentNullException.ThrowIfNull(order);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("itemName", order.itemName);
            writer.WriteNumber("itemID", order.itemID);
            writer.WriteBoolean("ready", order.ready);
            writer.WriteNumber("house", order.house);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
