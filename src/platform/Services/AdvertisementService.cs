namespace Quorvel.Platform;

/// <summary>How a shown advert ended, as the service reports it to the result callback.</summary>
public enum AdvertResult
{
    /// <summary>It could not be shown.</summary>
    Failed = 0,

    /// <summary>The player closed it before the end.</summary>
    Skipped = 1,

    /// <summary>It ran to the end.</summary>
    Finished = 2,
}

/// <summary>
/// The advertisement service: readiness of a placement, showing a placement with a result callback,
/// and whether an advert has the screen. A store build plugs a network service in here; the desktop
/// build shows the game's own cards (<see cref="HouseAdvertService"/>).
/// </summary>
public interface IAdvertisementService
{
    bool IsReady(string placementId);

    /// <summary>Shows the placement; <paramref name="onResult"/> is called once, on the main thread, when it closes.</summary>
    void Show(string placementId, Action<AdvertResult>? onResult);

    bool IsShowing { get; }
}

/// <summary>What a house advert presents: a heading, a name, a line about it, its colour and a picture.</summary>
public sealed record HouseAdvert(string Heading, string Title, string Line, Color Accent, UiSprite? Picture = null,
    Color? PictureColor = null);
