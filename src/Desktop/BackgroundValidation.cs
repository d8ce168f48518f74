using Rankrunner.Engine;

namespace Rankrunner.Desktop;

/// <summary>
/// Every content file checked as --validate checks it (each scene built into a throwaway host), on a thread of
/// its own with a loader of its own, while the window opens and the first scene shows. A faulty level still never
/// plays: a scene asked for waits for the check and is refused with every fault, and the window closes with the
/// faults as soon as they are known (<see cref="DesktopApp"/>).
/// </summary>
public sealed class BackgroundValidation
{
    readonly Task<ContentReport> _report;

    BackgroundValidation(Task<ContentReport> report) => _report = report;

    /// <summary>Starts the check; <paramref name="alsoWarm"/> (the content version, say) runs after it on the same thread.</summary>
    public static BackgroundValidation Begin(string contentDir, Action? alsoWarm = null) =>
        new(Task.Factory.StartNew(() =>
        {
            var report = Rankrunner.Game.GameComponents.Validator(contentDir).Validate();
            alsoWarm?.Invoke();
            return report;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    public bool IsDone => _report.IsCompleted;

    /// <summary>The finished check (waits for it).</summary>
    public ContentReport Report => _report.GetAwaiter().GetResult();

    /// <summary>
    /// Makes every scene load of the host wait for the check and refuse on any fault: the scene manager logs the
    /// faults and keeps the scene that runs.
    /// </summary>
    public void Guard(GameHost host)
    {
        var build = host.Scenes.Loader;
        if (build is null) return;
        host.Scenes.Loader = (h, entry, index) =>
        {
            var report = Report;
            if (!report.Ok) throw new ContentException(report.Faults);
            return build(h, entry, index);
        };
    }
}
