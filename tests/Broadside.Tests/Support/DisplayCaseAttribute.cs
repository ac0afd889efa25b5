using System.Net.Sockets;
using System.Reflection;
using Xunit.Sdk;

namespace Broadside.Tests.Support;

/// <summary>
/// One case of a theory that runs the game against a display value that should name no display: null (none set) or a
/// display number. The case is skipped when an X server does listen on that number, since the game would then open
/// a window there.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class DisplayCaseAttribute : DataAttribute
{
    private readonly string? _display;

    public DisplayCaseAttribute(string? display)
    {
        _display = display;
        if (display is not null && Listening(display))
        {
            Skip = $"an X server listens on {display}";
        }
    }

    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => new[] { new object?[] { _display } };

    /// <summary>True when a local X server accepts connections for <paramref name="display"/> (":N").</summary>
    private static bool Listening(string display)
    {
        var number = display.TrimStart(':').Split('.')[0];
        var path = $"/tmp/.X11-unix/X{number}";

        // The server listens on the socket file and, on Linux, on the same name in the abstract namespace.
        foreach (var name in new[] { path, "\0" + path })
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException)
            {
            }
        }

        return false;
    }
}
