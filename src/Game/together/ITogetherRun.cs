/// <summary>One machine's side of a game together as a window drives it: pumped once a displayed frame, asked before every step.</summary>
public interface ITogetherRun : IDisposable
{
    /// <summary>Set once the game together is over on this machine, with the exit code it ends with.</summary>
    int? Over { get; }

    /// <summary>Whether every seat's commands for the next step are in.</summary>
    bool MayStep { get; }

    /// <summary>Whether someone paused the game.</summary>
    bool Paused { get; }

    /// <summary>What the window keeps on screen meanwhile (waiting for players, who paused), or null.</summary>
    string? Status { get; }

    /// <summary>This frame's network work: what arrived is taken, what is due goes out.</summary>
    void Pump(bool headless = false);

    /// <summary>This machine's player asks to pause (or resume) everyone's game.</summary>
    void AskPause(bool on);
}
