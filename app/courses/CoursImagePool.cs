namespace App.Courses;

/// <summary>Holder of the pool of pictures of the course sheets (set by <see cref="CoursPoolerGenerator"/>).</summary>
public static class CoursImagePool
{
    public static Pooler? coursImagePool;
}
