namespace App.Data;

public static partial class MutualData
{
    /// <summary>The content of a category file.</summary>
    public sealed class JSONCategoriesClass
    {
        public int version;

        /// <summary>Course categories; their count sizes the per-category reading times of the save record.</summary>
        public List<Category> categories = [];

        /// <summary>Categories of the checks mode.</summary>
        public List<Category> verifications = [];

        /// <summary>Test categories.</summary>
        public List<Category> categoriesQCM = [];
    }
}
