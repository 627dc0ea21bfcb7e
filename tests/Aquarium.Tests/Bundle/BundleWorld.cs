using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;
using QXFramework.Execute;

namespace Aquarium.Tests.Bundle;

/// <summary>A fresh engine world with executors, temporary package, store and cache directories, and content built into the package.</summary>
public abstract class BundleWorld : IDisposable
{
    /// <summary>An address nothing answers: bundles must come from the store or the package.</summary>
    protected static readonly Uri NoServer = new("http://127.0.0.1:9/0.1/");

    private readonly ContentFolder folder = new();
    private readonly List<BundleManager> managers = new();

    protected BundleWorld()
    {
        Loop = new EngineLoop();
        Executors.Create(true, true);
        BundleSetting.Reset(null);
        Application.Configure(new[]
        {
            "--package-dir", folder.Package,
            "--data-dir", Path.Combine(folder.Root, "data"),
            "--cache-dir", Path.Combine(folder.Root, "cache"),
        });
    }

    protected EngineLoop Loop { get; }

    protected ContentFolder Content => folder;

    /// <summary>The bundle directory of the package.</summary>
    protected string PackageBundles => Path.Combine(folder.Package, "bundles");

    /// <summary>The bundle directory of the writable store.</summary>
    protected string StoreBundles => Path.Combine(folder.Root, "data", "bundles");

    /// <summary>Builds the content folder into the package and returns its manifest.</summary>
    protected BundleManifest Build() => new ContentBuilder(folder.Content, folder.Package, new StringWriter()).Build();

    protected BundleManager Manager(BundleManifest manifest)
    {
        var manager = new BundleManager(manifest, NoServer);
        managers.Add(manager);
        return manager;
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Loop.Step(0.02);
    }

    /// <summary>Steps frames until <paramref name="isDone"/>, letting file reads on the thread pool finish between frames.</summary>
    protected void StepUntil(Func<bool> isDone, int maxFrames = 3000)
    {
        for (int frames = 0; !isDone(); frames++)
        {
            if (frames >= maxFrames)
                throw new TimeoutException($"Still not done after {maxFrames} frames.");
            Loop.Step(0.02);
            if (!isDone())
                Thread.Sleep(1);
        }
    }

    public virtual void Dispose()
    {
        foreach (BundleManager manager in managers)
            manager.Dispose();
        Application.ResetSettings();
        BundleSetting.Reset(AppConfig.LoadBuiltIn());
        folder.Dispose();
    }
}
