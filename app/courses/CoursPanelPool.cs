namespace App.Courses;

/// <summary>Holder of the pool of line panels of the course sheets (set by <see cref="CoursPoolerGenerator"/>).</summary>
public static class CoursPanelPool
{
    public static Pooler? coursPanelPool;
}
