using Ostrel;

namespace Tessel;

/// <summary>The game's start-up sequence: the framework's, then the tasks are set up once the tables are in.</summary>
public class MLaunchLoader : VLaunchLoader
{
    /// <summary>The framework's last step, then every task of the task module is initialised.</summary>
    public override void LoadOtherAssets()
    {
        base.LoadOtherAssets();
        MM.MTaskModule()?.DoInitAllTask();
    }
}
