namespace App.Courses;

/// <summary>Holder of the pool of texts of the course sheets (set by <see cref="CoursPoolerGenerator"/>).</summary>
public static class CoursTextPool
{
    public static Pooler? coursTextPool;
}
