namespace Zembo.Desktop.Tests.Window;

/// <summary>A test that opens a real window: it runs on a display, or under xvfb-run, and is skipped where neither exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "the window smoke test runs on Linux (X11 display or xvfb-run)";
        else if (WindowRunner.Display == null && WindowRunner.XvfbRun == null)
            Skip = "no DISPLAY and no xvfb-run on this machine; install xvfb (CI does) to run the window smoke test";
    }
}

/// <summary>A table of cases that run the real program under xvfb-run; skipped where there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "runs the program under Linux's xvfb-run";
        else if (WindowRunner.XvfbRun == null) Skip = "no xvfb-run on this machine; install xvfb (CI does)";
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
