using Engine.Scenes;

namespace App.Courses;

/// <summary>
/// A pool of sheet elements: free instances wait, inactive, under <see cref="m_parent"/>;
/// <see cref="Get"/> hands one out (making a new one when none is free, so the pool grows
/// without bound) and <see cref="FreeAll"/> takes back everything handed out since the last call.
/// </summary>
public sealed class Pooler
{
    /// <summary>Builds one element under the object given: the pool's template.</summary>
    private readonly Func<SceneObject, SceneObject> m_Original;

    private readonly SceneObject m_parent;
    private readonly Stack<SceneObject> m_FreeInstances = new();

#pragma warning disable IDE1006 // The design's name.
    /// <summary>Instances handed out since the last <see cref="FreeAll"/>.</summary>
    public List<SceneObject> activeList { get; private set; } = [];
#pragma warning restore IDE1006

    public Pooler(Func<SceneObject, SceneObject> original, int initialSize, SceneObject parent)
    {
        m_Original = original;
        m_parent = parent;
        for (int i = 0; i < initialSize; i++)
        {
            var instance = m_Original(m_parent);
            instance.SetActive(false);
            m_FreeInstances.Push(instance);
        }
    }

    /// <summary>Number of instances waiting to be handed out.</summary>
    public int FreeCount => m_FreeInstances.Count;

    /// <summary>A free instance, activated and recorded as handed out.</summary>
    public SceneObject Get()
    {
        var instance = m_FreeInstances.Count > 0 ? m_FreeInstances.Pop() : m_Original(m_parent);
        instance.SetActive(true);
        activeList.Add(instance);
        return instance;
    }

    /// <summary>Takes back every instance handed out; those destroyed with a scene meanwhile are forgotten.</summary>
    public void FreeAll()
    {
        // Last handed out, first freed: the next rendering gets the instances back in the same
        // order, so that laying the same sheet out again finds each text already measured.
        for (int i = activeList.Count - 1; i >= 0; i--)
        {
            if (!activeList[i].IsDestroyed)
            {
                Free(activeList[i]);
            }
        }

        activeList = [];
    }

    private void Free(SceneObject obj)
    {
        obj.SetActive(false);
        obj.SetParent(m_parent);
        obj.SetSiblingIndex(0);
        m_FreeInstances.Push(obj);
    }
}
