namespace Broadside.Tests.Support;

/// <summary>A test that needs an X11 display (a real one or Xvfb); skipped, never failed, when DISPLAY is empty.</summary>
public class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (set DISPLAY, or run under xvfb-run)";
        }
    }
}
