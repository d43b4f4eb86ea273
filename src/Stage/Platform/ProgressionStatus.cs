/*
 * Tells start, completion and failure apart; Start is the default value.
 */
namespace Stage;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
