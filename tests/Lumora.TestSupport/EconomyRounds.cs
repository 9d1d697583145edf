using System.Globalization;
using Lumora.Engine.Storage;

namespace Lumora.TestSupport;

/// <summary>
/// The economy's steps as the kill test plays them, on the game's own key shapes: buying an item's
/// next level (happiness paid, an order added, every order key and the count rewritten), claiming
/// the first order (its level raised, the order removed, the list rewritten), a win whose revenue is
/// recorded unpaid and then paid in, and a chapter gift marked claimed with its reward recorded
/// unpaid and then paid. Each step is one change, unless <c>apart</c> asks for the key-by-key
/// writes the game used to make, which is how the test shows it can see a torn step.
/// <para>No step creates or loses value, so <see cref="Check"/> holds after any kill: the happiness
/// held, unpaid or spent on orders and levels is the start plus what the wins and gifts gave.</para>
/// </summary>
public static class EconomyRounds
{
    public const int Start = 1000;
    public const int Price = 40;
    public const int Revenue = 25;
    public const int GiftReward = 200;
    public const int Items = 4;

    private const string Happiness = "Wallet_happiness_";
    private const string Count = "NumOrders1";
    private const string Unpaid = "UnpaidRevenue";
    private const string Wins = "Wins";
    private const string Gifts = "Gifts";
    private const string GiftUnpaid = "GiftUnpaid";

    public static int Last(IStoredSettings settings) => settings.GetInt("round", 0);

    /// <summary>As the game does at its start: a revenue or a gift a kill left unpaid is paid in.</summary>
    public static void PayLeftovers(IStoredSettings settings, bool apart)
    {
        Change(settings, apart, () =>
        {
            settings.SetString(Happiness, (Balance(settings) + settings.GetInt(Unpaid, 0) + settings.GetInt(GiftUnpaid, 0)).ToString(CultureInfo.InvariantCulture));
            settings.SetInt(Unpaid, 0);
            settings.DeleteKey(GiftUnpaid);
        });
    }

    private static void Change(IStoredSettings settings, bool apart, Action step)
    {
        if (apart) step();
        else settings.Transact(step);
    }

    public static void Play(IStoredSettings settings, int round, bool apart)
    {
        void Step(Action step) => Change(settings, apart, step);
        switch (round % 4)
        {
            case 0:
                var orders = Orders(settings);
                var item = Enumerable.Range(0, Items).FirstOrDefault(i => !orders.Contains(i), -1);
                if (item >= 0 && Balance(settings) >= Price)
                {
                    Step(() =>
                    {
                        orders.Add(item);
                        SaveOrders(settings, orders);
                        settings.SetString(Happiness, (Balance(settings) - Price).ToString(CultureInfo.InvariantCulture));
                    });
                }
                break;
            case 1:
                var list = Orders(settings);
                if (list.Count > 0)
                {
                    Step(() =>
                    {
                        settings.SetInt(LevelKey(list[0]), settings.GetInt(LevelKey(list[0]), 0) + 1);
                        list.RemoveAt(0);
                        SaveOrders(settings, list);
                    });
                }
                break;
            case 2:
                Step(() =>
                {
                    settings.SetInt(Wins, settings.GetInt(Wins, 0) + 1);
                    settings.SetInt(Unpaid, Revenue);
                });
                Step(() =>
                {
                    settings.SetString(Happiness, (Balance(settings) + settings.GetInt(Unpaid, 0)).ToString(CultureInfo.InvariantCulture));
                    settings.SetInt(Unpaid, 0);
                });
                break;
            default:
                Step(() =>
                {
                    settings.SetInt(Gifts, settings.GetInt(Gifts, 0) + 1);
                    settings.SetInt(GiftUnpaid, GiftReward);
                });
                Step(() =>
                {
                    settings.SetString(Happiness, (Balance(settings) + settings.GetInt(GiftUnpaid, 0)).ToString(CultureInfo.InvariantCulture));
                    settings.DeleteKey(GiftUnpaid);
                });
                break;
        }
        settings.SetInt("round", round);
    }

    /// <summary>Empty when the stored economy is whole; otherwise what is wrong with it.</summary>
    public static string Check(IStoredSettings settings)
    {
        var count = settings.GetInt(Count, 0);
        var orders = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(settings.GetString(OrderKey(i), string.Empty), NumberStyles.None, CultureInfo.InvariantCulture, out var item))
                return "order " + i + " of " + count + " is missing";
            orders.Add(item);
        }
        if (orders.Distinct().Count() != orders.Count) return "an order is doubled: " + string.Join(",", orders);
        var levels = Enumerable.Range(0, Items).Sum(i => settings.GetInt(LevelKey(i), 0));
        var held = Balance(settings) + settings.GetInt(Unpaid, 0) + settings.GetInt(GiftUnpaid, 0) + Price * (orders.Count + levels);
        var given = Start + Revenue * settings.GetInt(Wins, 0) + GiftReward * settings.GetInt(Gifts, 0);
        return held == given ? string.Empty : "held " + held + " but " + given + " was given (orders " + string.Join(",", orders) + ", levels " + levels + ")";
    }

    private static int Balance(IStoredSettings settings) =>
        int.Parse(settings.GetString(Happiness, Start.ToString(CultureInfo.InvariantCulture)), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static string OrderKey(int i) => "Order_1_" + i.ToString(CultureInfo.InvariantCulture);

    private static string LevelKey(int item) => "LevelOfItem" + item.ToString(CultureInfo.InvariantCulture);

    private static List<int> Orders(IStoredSettings settings)
    {
        var orders = new List<int>();
        for (var i = 0; i < settings.GetInt(Count, 0); i++) orders.Add(int.Parse(settings.GetString(OrderKey(i), "-1"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        return orders;
    }

    // As the journal does: every order rewritten in place, the count last.
    private static void SaveOrders(IStoredSettings settings, List<int> orders)
    {
        for (var i = 0; i < orders.Count; i++) settings.SetString(OrderKey(i), orders[i].ToString(CultureInfo.InvariantCulture));
        settings.SetInt(Count, orders.Count);
    }
}
