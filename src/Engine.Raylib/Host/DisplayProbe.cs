using System;
using System.IO;
using System.Net.Sockets;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can open here. On Linux raylib's window layer talks to an X server and
/// crashes the process when there is none, so the server's socket is looked for first. Xlib
/// itself is not called: the window layer must be the first to use it in the process.
/// </summary>
public static class DisplayProbe
{
    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set; run under xvfb-run for a virtual one)";
            return false;
        }
        if (!TryParse(display, out string host, out int number))
        {
            reason = $"DISPLAY '{display}' is not host:number";
            return false;
        }
        if (host.Length == 0 || host == "unix")
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || Connects(number)) return true;
            reason = $"no X server answers on display '{display}'";
            return false;
        }
        // A remote display: let the window layer try it.
        return true;
    }

    private static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, out number) && number >= 0;
    }

    // The socket file can be hidden (containers), so try the abstract socket the server also listens on.
    private static bool Connects(int number)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
