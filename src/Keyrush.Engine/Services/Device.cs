using System.Diagnostics;
using System.Runtime.InteropServices;
using Keyrush.Engine.Core;
using Keyrush.Engine.Net;

namespace Keyrush.Engine.Services;

public enum HapticImpact { Light, Medium, Heavy }

/// <summary>Vibration: short impacts and a continuous pattern, all behind one switch.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }
    void Impact(HapticImpact strength);
    /// <summary>A continuous pattern: intensity and sharpness 0..1, for <paramref name="duration"/> seconds or until stopped.</summary>
    void PlayContinuous(float intensity, float sharpness, float duration);
    void StopContinuous();
}

public interface IShareSheet
{
    void ShareText(string text, string subject = "");
    void ShareImage(string imagePath, string text = "");
}

public interface IPermissions
{
    bool HasPermission(string permission);
    void RequestPermission(string permission, Action<string, bool>? result = null);
}

/// <summary>Opens an application-store or web page in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address is refused or nothing could open it.</summary>
    bool OpenUrl(string url);
}

/// <summary>The platform's game-services sign-in.</summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<bool> callback);
}

/// <summary>A haptic call as recorded by the desktop haptics.</summary>
public readonly record struct HapticRecord(string Kind, HapticImpact Impact = HapticImpact.Light, float Intensity = 0, float Sharpness = 0, float Duration = 0);

/// <summary>Desktop haptics: nothing vibrates; calls made while enabled are recorded.</summary>
public sealed class RecordedHaptics : IHaptics
{
    readonly List<HapticRecord> calls = new();
    public bool Enabled { get; set; } = true;
    public bool ContinuousPlaying { get; private set; }
    public IReadOnlyList<HapticRecord> Calls => calls;

    public void Impact(HapticImpact strength)
    {
        if (Enabled) calls.Add(new HapticRecord("impact", strength));
    }

    public void PlayContinuous(float intensity, float sharpness, float duration)
    {
        if (!Enabled) return;
        ContinuousPlaying = true;
        calls.Add(new HapticRecord("continuous", Intensity: Math.Clamp(intensity, 0f, 1f), Sharpness: Math.Clamp(sharpness, 0f, 1f), Duration: Math.Max(0f, duration)));
    }

    public void StopContinuous()
    {
        if (!ContinuousPlaying) return;
        ContinuousPlaying = false;
        calls.Add(new HapticRecord("stop"));
    }
}

/// <summary>
/// The desktop's device services: haptics recorded, sharing logged, every permission granted, pages
/// opened in the system's browser (checked by <see cref="UrlPolicy"/>, started with an argument list,
/// never through a shell), and a game-services sign-in that always answers false.
/// </summary>
public sealed class DesktopDevice : IShareSheet, IPermissions, IUrlOpener, IGameServices
{
    public RecordedHaptics Haptics { get; } = new();
    public List<string> Shared { get; } = new();

    /// <summary>Starts a program with arguments; false when it could not start. Tests replace it.</summary>
    public Func<string, IReadOnlyList<string>, bool> Launch { get; set; } = LaunchProcess;

    public void ShareText(string text, string subject = "")
    {
        Shared.Add("text:" + text);
        Log.Info("Share text: " + (subject.Length > 0 ? subject + " - " : "") + text);
    }

    public void ShareImage(string imagePath, string text = "")
    {
        Shared.Add("image:" + imagePath);
        Log.Info("Share image: " + imagePath + (text.Length > 0 ? " (" + text + ")" : ""));
    }

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission, Action<string, bool>? result = null) => result?.Invoke(permission, true);

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var uri, out var reason))
        {
            Log.Warning("Not opening '" + url + "': " + reason);
            return false;
        }
        var (program, args) = BrowserCommand(uri!.AbsoluteUri);
        bool ok;
        try { ok = Launch(program, args); }
        catch (Exception ex) { Log.Warning("Could not open " + uri + ": " + ex.Message); ok = false; }
        if (!ok) Log.Warning("Could not open " + uri);
        return ok;
    }

    /// <summary>The program and arguments that open an address on this system.</summary>
    public static (string program, string[] args) BrowserCommand(string url)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return ("explorer.exe", new[] { url });
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return ("open", new[] { url });
        return ("xdg-open", new[] { url });
    }

    static bool LaunchProcess(string program, IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        return p is not null;
    }

    public bool IsAuthenticated => false;

    public void Authenticate(Action<bool> callback) => callback?.Invoke(false);
}
