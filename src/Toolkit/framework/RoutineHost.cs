using System.Collections;
using Stage;

namespace QuilloToolkit.EasyGame.Utils;

/// <summary>Hidden component that runs frame-spanning routines for plain objects; it survives scene changes.</summary>
public sealed class RoutineHost : Behaviour
{
    public const string HostObjectName = "[RoutineHost]";

    private static RoutineHost? mInstance;

    // The name is the published contract callers use.
#pragma warning disable IDE1006
    public static RoutineHost pInstance
    {
        get
        {
            if (!mInstance.IsAlive() || !mInstance.Owner.IsAlive())
            {
                var host = World.CreateObject(HostObjectName);
                mInstance = host.AddComponent<RoutineHost>();
                if (!App.IsEditor)
                {
                    World.KeepAcrossScenes(host);
                }
            }

            return mInstance;
        }
    }
#pragma warning restore IDE1006

    public static Routine Start(IEnumerator routine) => pInstance.StartRoutine(routine);

    public static void Stop(Routine? handle) => pInstance.StopRoutine(handle);
}
