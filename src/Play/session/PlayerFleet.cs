/// <summary>One player's fleet when a level ended.</summary>
public readonly record struct PlayerFleet(int PlayerId, bool Human, int Trucks);
