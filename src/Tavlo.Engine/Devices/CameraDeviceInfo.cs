namespace Tavlo.Engine.Devices;

/// <summary>One camera the platform lists: its name and whether it faces the user.</summary>
public sealed record CameraDeviceInfo(string Name, bool IsFrontFacing);
