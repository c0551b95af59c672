/*
 * Ranks log severity from 0 to 3, graver levels higher.
 */
namespace ZORizadizav;

public enum eLogLevel
{
    Debug = 0,
    Info = 1,
    Warn = 2,
    Error = 3,
}
