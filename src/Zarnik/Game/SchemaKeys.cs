/*
 * GameRecords.CreateStore pairs each of these strings with the record class of the same name, so a
 * changed value registers that class under a different schema.
 */
namespace Zarnik.Game;

/// <summary>The schema names of the game data store.</summary>
public static class SchemaKeys
{
    public const string vezizivData = "vezizivData";
    public const string User = "User";
    public const string Experience = "Experience";
    public const string VezizivPowerUp = "VezizivPowerUp";
    public const string MarkerInfo = "MarkerInfo";
    public const string MarkerInfoList = "MarkerInfoList";
    public const string Timer = "Timer";
    public const string TimerList = "TimerList";
    public const string NestData = "NestData";
}
