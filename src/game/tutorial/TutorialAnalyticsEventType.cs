namespace Quorvel;

/// <summary>The steps of the guided first round, each reported to analytics once (there is no value 0).</summary>
public enum TutorialAnalyticsEventType
{
    TutorialStart = 1,
    HoldRight1 = 2,
    HoldLeft1 = 3,
    HoldRight2 = 4,
    HoldLeft2 = 5,
    HoldRight3 = 6,
    HoldLeft3 = 7,
    HoldRight4 = 8,
    HoldLeft4 = 9,
    HoldRight5 = 10,
    HoldLeft5 = 11,
    HoldRight6 = 12,
    Infection1 = 13,
    Infection2 = 14,
    Infection3 = 15,
    Infection4 = 16,
    TutorialOver = 17,
}
