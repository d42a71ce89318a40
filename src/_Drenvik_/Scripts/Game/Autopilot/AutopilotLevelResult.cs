namespace _Drenvik_.Scripts.Game.Autopilot;

/// <summary>One level as the autopilot played it, for the run report.</summary>
public sealed record AutopilotLevelResult(int Level, string Result, double Seconds, int Gems, int CableLength, double Progress, int? SocketGems);
