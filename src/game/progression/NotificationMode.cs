namespace Quorvel;

/// <summary>A tuning switch shown by the tuning panel; the reminder scheduler does not read it.</summary>
public enum NotificationMode
{
    Default = 0,
    Cancel = 1,
    CancelAlt = 2,
}
