using Lanecraft.Engine;

namespace Lanecraft.Platform.Ads.House;

/// <summary>One of the game's own ads: a headline, a line under it, what to do, its colour and a picture.</summary>
public sealed record HouseAdCard(string Headline, string Line, string CallToAction, Color Accent, Texture? Picture = null);
