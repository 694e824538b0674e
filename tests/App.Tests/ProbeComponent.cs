using System.Collections;
using Engine.Scenes;

namespace App.Tests;

/// <summary>A component a test uses to run tasks in a scene.</summary>
public sealed class ProbeComponent : SceneComponent
{
    public Engine.Tasks.TaskHandle Run(IEnumerator routine) => StartTask(routine);
}
