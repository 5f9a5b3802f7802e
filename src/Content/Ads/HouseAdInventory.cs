/*
 * Builds the list of cards afresh on each call to Cards, so it follows what the player has bought
 * and finished. The car and lesson cards drop out when nothing is left to offer, while the online
 * card is always there, so the list is never empty. Pictures come from AdPictures through a cache
 * that lasts as long as this object.
 */
using System.Globalization;
using Lanecraft.Content.Cars;
using Lanecraft.Content.Garage;
using Lanecraft.Engine;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Routes;
using Lanecraft.Platform.Ads.House;

namespace Lanecraft.Content.Ads;

/// <summary>
/// What the house ad network has on offer at a moment, drawn from the game itself: a car of the garage the player
/// does not own yet, the first lesson not yet done, and online play. Pictures are drawn once and kept.
/// </summary>
public sealed class HouseAdInventory(GameEngine engine)
{
    /// <summary>
    /// Routes are loaded by this name, but the lesson card's text spells out "City 1" itself, so
    /// the two must change together.
    /// </summary>
    public const string City = "City_1";

    private static readonly Color s_online = new(0.2f, 0.55f, 0.85f);
    /// <summary>
    /// Cars, routes and the online card share this one set of keys, so a key must be unique across
    /// all three.
    /// </summary>
    private readonly Dictionary<string, Texture> m_pictures = new(StringComparer.Ordinal);

    /// <summary>The cards on offer now (main thread: it reads the player's progress).</summary>
    public IReadOnlyList<HouseAdCard> Cards()
    {
        var cards = new List<HouseAdCard>(3);
        if (CarCard() is { } car) cards.Add(car);
        if (LessonCard() is { } lesson) cards.Add(lesson);
        cards.Add(new HouseAdCard("DRIVE WITH FRIENDS", "Online rooms put everyone in one city, with chat in the lobby and on the road.",
            "Play online", s_online, Picture("online", () => AdPictures.Car(CarCatalogue.Find("Police_1") ?? CarCatalogue.Entries[0]))));
        return cards;
    }

    /// <summary>
    /// A random car among those not bought, so two calls may offer different ones; null once all
    /// are owned.
    /// </summary>
    private HouseAdCard? CarCard()
    {
        var waiting = new List<CarEntry>();
        foreach (var entry in CarCatalogue.Entries)
        {
            if (!ShowroomStage.Element(engine, entry).Bought) waiting.Add(entry);
        }
        if (waiting.Count == 0) return null;
        var car = waiting[Random.Shared.Next(waiting.Count)];
        // The first match decides: a car unlocked by sharing shows no price even if it has one,
        // and one with an XP price but no gold price falls to the third case.
        string price = car.ShareToUnlock ? "Share the game once and it is yours."
            : car.XpPrice > 0 && car.GoldPrice > 0 ? $"Yours for {Thousands(car.XpPrice)} XP or {Thousands(car.GoldPrice)} gold."
            : car.XpPrice > 0 ? $"Yours for {Thousands(car.XpPrice)} XP." : $"Yours for {Thousands(car.GoldPrice)} gold.";
        return new HouseAdCard("THE " + car.DisplayName.ToUpperInvariant(), $"{Thousands((int)car.EngineTorque)} N·m, {car.Drive} and up to {Thousands((int)car.MaxSpeed)} km/h. {price}",
            "Open the garage", car.Paint, Picture(car.VehicleName, () => AdPictures.Car(car)));
    }

    /// <summary>
    /// The first route, in the order the manager returns them, whose grade is still 0; null when
    /// each has a grade.
    /// </summary>
    private HouseAdCard? LessonCard()
    {
        foreach (var route in RouteManager.LoadCityRoutes(engine, City))
        {
            if (route.CompleteGrade != 0f) continue;
            string number = route.Number.ToString(CultureInfo.InvariantCulture);
            return new HouseAdCard("LESSON " + number + " IS WAITING", $"{route.Pairs.Count} gates through City 1 and {Thousands(route.Reward)} XP to earn. Three stars?",
                "Go to career", new Color(0.96f, 0.6f, 0.16f), Picture(route.Name, () => AdPictures.Route(route)));
        }
        return null;
    }

    private Texture Picture(string key, Func<Texture> draw)
    {
        // The draw function runs only on the first request for a key; later calls get the same
        // texture, even if the car or route has changed since.
        if (!m_pictures.TryGetValue(key, out var picture)) m_pictures[key] = picture = draw();
        return picture;
    }

    private static string Thousands(int value) => GarageMenuBehaviour.Thousands(value);
}
