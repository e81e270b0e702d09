using System.Runtime.CompilerServices;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Game;

/// <summary>
/// Every static the game keeps, in one place. Anything else is a field reached through the
/// scene's manager (<see cref="GameManager.Of"/>) or the engine (<see cref="Engine.Service{T}"/>).
///
/// Scene statics hold state of the current scene and are cleared whenever an engine replaces its
/// world (after the old scene's objects are destroyed, before the new one is built) and when an
/// engine is created, so nothing of a finished scene, or of an earlier engine, reaches the next:
/// <list type="bullet">
/// <item><see cref="GameManager.instance"/>, <see cref="SoundManager.Instance"/>;</item>
/// <item>the run's tables on <see cref="GameManager"/> (<c>_SoldierGenerator</c>, <c>_ZombieGenerator</c>,
/// <c>_CivilianGenerator</c>, <c>_DataBuilding</c>, <c>_dataGuns</c>, <c>_ExpGenerator</c>);</item>
/// <item>the nuke and magnet events;</item>
/// <item>the lanes <see cref="Waypoints.points"/>, <see cref="CivilianWaypoints.points"/>,
/// <see cref="CivilianQuestWaypoints.points"/>;</item>
/// <item>the air-drop landing spots <see cref="AirdropSpot.Airdroppoints"/>.</item>
/// </list>
/// Carried statics pass the choice of the next scene across a scene change and are reset only
/// when an engine is created: <see cref="LoadScenes.Secene"/>, <see cref="LoadingScene.sceneName"/>.
/// </summary>
public static class SceneStatics
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The engine layer cannot name game types; this wires the reset before any engine exists.")]
    internal static void Wire()
    {
        Engine.WorldReplacing += ResetScene;
        Engine.Starting += ResetAll;
    }

    /// <summary>Clears the scene statics.</summary>
    public static void ResetScene()
    {
        GameManager.instance = null;
        GameManager.ClearTables();
        GameManager.ClearEvents();
        SoundManager.Instance = null;
        Waypoints.points.Clear();
        CivilianWaypoints.points.Clear();
        CivilianQuestWaypoints.points.Clear();
        AirdropSpot.Airdroppoints = Array.Empty<SceneObject>();
    }

    /// <summary>Clears the scene statics and resets the carried ones to their start values.</summary>
    public static void ResetAll()
    {
        ResetScene();
        LoadScenes.Secene = 0;
        LoadingScene.sceneName = "Defense";
    }
}
