namespace Engine;

/// <summary>The platform the app reports it runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 13,
    WindowsPlayer = 2,
    OSXPlayer = 1,
    LinuxEditor = 16,
    WindowsEditor = 7,
    OSXEditor = 0,
    Android = 11,
    IPhonePlayer = 8,
}
