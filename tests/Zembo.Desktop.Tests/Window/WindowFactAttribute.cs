namespace Zembo.Desktop.Tests.Window;

/// <summary>A test that opens a real window: it runs on a display, or in a virtual X server, and is skipped where neither exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "the window smoke test runs on Linux (X11 display or Xvfb)";
        else if (WindowRunner.Display == null && VirtualDisplay.Xvfb == null)
            Skip = "no DISPLAY and no Xvfb on this machine; install xvfb (CI does) to run the window smoke test";
    }
}

/// <summary>A table of cases that run the real program in a virtual X server; skipped where there is no Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "runs the program in Linux's Xvfb";
        else if (VirtualDisplay.Xvfb == null) Skip = "no Xvfb on this machine; install xvfb (CI does)";
    }
}

/// <summary>A test of how the program behaves on Linux (display checks); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks Linux display handling";
    }
}

/// <summary>A table of cases on Linux behaviour; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks Linux behaviour";
    }
}
