using System.Globalization;
using System.Text.Json;
using Busline.Platform;

namespace Busline.Game.Data;

/// <summary>
/// The buses of the showroom and their prices, read from the showroom data file shipped inside the game assembly
/// and checked when read: buses 1 to <see cref="BusCount"/> each exactly once, bus 1 free (it is everyone's and
/// has no purchase key), every other bus a whole price from 1 to <see cref="MaxPrice"/> coins. A fault throws
/// <see cref="ShowroomDataException"/> naming the bus and the field.
/// </summary>
public sealed class ShowroomCatalog
{
    /// <summary>Name of the embedded showroom data resource.</summary>
    public const string ResourceName = "Busline.Game.data.showroom.json";

    /// <summary>How many buses the showroom shows (the bus keys name buses 2 to 5).</summary>
    public const int BusCount = 5;

    /// <summary>The dearest a bus may be.</summary>
    public const int MaxPrice = 1_000_000;

    private static ShowroomCatalog? shipped;
    private readonly int[] prices;
    private readonly string[] texts;

    private ShowroomCatalog(int[] prices)
    {
        this.prices = prices;
        texts = prices.Select(p => p == 0 ? "Free$" : p.ToString(CultureInfo.InvariantCulture) + "$").ToArray();
    }

    /// <summary>The price in coins of bus <paramref name="bus"/>; 0 for bus 1 and for a bus that does not exist.</summary>
    public int PriceOf(int bus) => bus is >= 1 and <= BusCount ? prices[bus - 1] : 0;

    /// <summary>The price as the showroom's label shows it ("Free$", "4000$"); "" for a bus that does not exist.</summary>
    public string PriceText(int bus) => bus is >= 1 and <= BusCount ? texts[bus - 1] : "";

    /// <summary>The shipped showroom data, read and checked once per run. A fault is logged and thrown.</summary>
    public static ShowroomCatalog Shipped
    {
        get
        {
            if (shipped != null) return shipped;
            using var stream = typeof(ShowroomCatalog).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new ShowroomDataException($"Showroom data '{ResourceName}' is missing from the game assembly.");
            using var reader = new StreamReader(stream);
            string json = reader.ReadToEnd();
            try
            {
                shipped = Parse(json, "showroom.json");
            }
            catch (ShowroomDataException e)
            {
                Log.Error(e.Message);
                throw;
            }
            return shipped;
        }
    }

    /// <summary>Parses and checks showroom data (see the class summary); throws <see cref="ShowroomDataException"/>.</summary>
    public static ShowroomCatalog Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ShowroomDataException($"Showroom data '{source}' is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("buses", out var buses) || buses.ValueKind != JsonValueKind.Array)
                throw new ShowroomDataException($"Showroom data '{source}' has no \"buses\" array.");
            var prices = new int?[BusCount];
            int index = 0;
            foreach (var e in buses.EnumerateArray())
            {
                string where = $"Showroom data '{source}', entry {index++}";
                if (e.ValueKind != JsonValueKind.Object) throw new ShowroomDataException($"{where}: a bus must be an object.");
                int number = Whole(e, "number", where);
                if (number is < 1 or > BusCount) throw new ShowroomDataException($"{where}: bus number {number} is outside 1 to {BusCount}.");
                string bus = $"Bus {number}";
                if (prices[number - 1] != null) throw new ShowroomDataException($"{bus} appears twice in '{source}'.");
                int price = Whole(e, "price", bus);
                if (number == 1 && price != 0) throw new ShowroomDataException($"{bus}: \"price\" {price} must be 0: bus 1 is free.");
                if (number != 1 && price is < 1 or > MaxPrice)
                    throw new ShowroomDataException($"{bus}: \"price\" {price} is outside 1 to {MaxPrice}.");
                prices[number - 1] = price;
            }
            for (int n = 1; n <= BusCount; n++)
                if (prices[n - 1] == null) throw new ShowroomDataException($"Bus {n} is missing from '{source}'.");
            return new ShowroomCatalog(prices.Select(p => p!.Value).ToArray());
        }
    }

    private static int Whole(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value))
            throw new ShowroomDataException($"{where}: \"{name}\" is missing or not a whole number.");
        return value;
    }
}
