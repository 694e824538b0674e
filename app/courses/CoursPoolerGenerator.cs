using Engine.Scenes;

namespace App.Courses;

/// <summary>
/// Creates the three pools of sheet elements once, from the templates its scene gives it, and
/// keeps them for the whole run: the first instance survives scene loads and later ones
/// remove themselves.
/// </summary>
public sealed class CoursPoolerGenerator : SceneComponent
{
    public const int k_StartingPanelPoolSize = 40;
    public const int k_StartingTextPoolSize = 20;
    public const int k_StartingImagePoolSize = 20;

    /// <summary>The instance that holds the pools, or none before the first one starts.</summary>
    public static CoursPoolerGenerator? instance { get; private set; }

    /// <summary>Template of a line panel: layout rectangle and image.</summary>
    public Func<SceneObject, SceneObject>? PanelTemplate { get; set; }

    /// <summary>Template of a text: rich text label, button, <see cref="ReverseText"/>, preferred-height fitter.</summary>
    public Func<SceneObject, SceneObject>? TextTemplate { get; set; }

    /// <summary>Template of a picture: image, button, <see cref="ReverseImages"/>.</summary>
    public Func<SceneObject, SceneObject>? ImageTemplate { get; set; }

    /// <summary>Returns every element handed out by the three pools.</summary>
    public static void FreeAll()
    {
        CoursPanelPool.coursPanelPool?.FreeAll();
        CoursTextPool.coursTextPool?.FreeAll();
        CoursImagePool.coursImagePool?.FreeAll();
    }

    protected override void Start()
    {
        // A generator of an earlier engine (a test's) no longer holds usable pools.
        if (instance != null && !instance.IsDestroyed && instance.Game == Game)
        {
            Object.Destroy();
            return;
        }

        instance = this;
        Game!.KeepAcrossLoads(Object);
        var panel = PanelTemplate ?? throw new InvalidOperationException("The course pools need their templates.");
        CoursPanelPool.coursPanelPool = new Pooler(panel, k_StartingPanelPoolSize, Object);
        CoursTextPool.coursTextPool = new Pooler(TextTemplate!, k_StartingTextPoolSize, Object);
        CoursImagePool.coursImagePool = new Pooler(ImageTemplate!, k_StartingImagePoolSize, Object);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            CoursPanelPool.coursPanelPool = null;
            CoursTextPool.coursTextPool = null;
            CoursImagePool.coursImagePool = null;
        }
    }
}
