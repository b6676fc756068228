using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Turns game events into analytics events (a name and a dictionary of values) and hands them to
/// the analytics service, which appends them to a file in the data folder.
/// </summary>
public sealed class AnalyticsController : SingletonBehaviour<AnalyticsController>
{
    public bool isAnalyticsActive = true;

    private AnalyticsService? service;

    private AnalyticsService Service => service ??= new AnalyticsService(Engine.Storage, Engine.Time);

    public void SendSessionStartAnalytics(AnalyticsEventType eventType, int totalSessionAmount) =>
        Send(eventType, new Dictionary<string, object> { ["TotalSessionAmount"] = totalSessionAmount });

    private void Send(AnalyticsEventType eventType, Dictionary<string, object> parameters)
    {
        if (!isAnalyticsActive)
        {
            return;
        }

        Service.CustomEvent(eventType.ToString(), parameters);
    }
}
