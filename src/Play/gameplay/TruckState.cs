/// <summary>
/// Steps a truck's trip: queued by GoTo, driven after Dispatch, parked by EnteredSite.
/// </summary>
public enum TruckState
{
    /// <summary>
    /// Zero, so an unset state reads as idle.
    /// </summary>
    Idle = 0,
    WaitingForDispatch = 1,
    Driving = 2,
    Building = 3,
}
