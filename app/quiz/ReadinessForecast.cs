namespace App.Quiz;

/// <summary>
/// The chance that the user passes an exam drawn by the category quotas, from his answers so far.
/// </summary>
/// <remarks>
/// Method: the success rate of each category is not known exactly, only estimated from the
/// answers given to its questions: a Beta(1 + right, 1 + wrong) law (a category never asked is
/// as likely to be known as not). Many sets of category rates are drawn from these laws with a
/// fixed seed, so that the same answers always give the same figures. For each set the pass
/// probability of the exam is computed exactly: the distribution of the exam's points, question
/// by question, each right with its category's rate (a wrong answer counting as a wrong priority
/// answer in the category's share of priority questions), summed from the pass mark up. The
/// chance shown is the mean over the sets, the range their 10th to 90th percentiles. Below one
/// exam's worth of answers the estimate would mostly repeat the prior: no figure is given then.
/// The user is taken to answer every question (no «Je ne sais pas»).
/// </remarks>
public static class ReadinessForecast
{
    public const int Seed = 4242;

    public const int Samples = 1000;

    /// <summary>The forecast for an exam of <paramref name="categories"/> marked by <paramref name="rule"/>; enough answers means at least as many as the exam has questions.</summary>
    public static Forecast Compute(IReadOnlyList<ForecastCategory> categories, ExamRule rule)
    {
        var drawn = categories.Where(c => c.Quota > 0).ToList();
        int questions = drawn.Sum(c => c.Quota);
        int answers = drawn.Sum(c => c.Pose);
        if (questions == 0 || answers < questions)
        {
            return new Forecast(false, 0, 0, 0, answers, questions);
        }

        var random = new Random(Seed);
        var chances = new double[Samples];
        var rates = new double[drawn.Count];
        for (int s = 0; s < Samples; s++)
        {
            for (int c = 0; c < drawn.Count; c++)
            {
                var category = drawn[c];
                rates[c] = SampleBeta(random, 1 + category.Bon, 1 + Math.Max(0, category.Pose - category.Bon));
            }

            chances[s] = PassProbability(drawn, rates, rule);
        }

        Array.Sort(chances);
        return new Forecast(true, chances.Average(), chances[Samples / 10], chances[(Samples * 9 / 10) - 1], answers, questions);
    }

    /// <summary>The exact probability that an exam of these categories, each question right with its category's rate, reaches the pass mark.</summary>
    public static double PassProbability(IReadOnlyList<ForecastCategory> categories, IReadOnlyList<double> rates, ExamRule rule)
    {
        int questions = categories.Sum(c => c.Quota);
        int lowest = Math.Min(rule.Right, Math.Min(rule.Wrong, rule.WrongPriority));
        int highest = Math.Max(rule.Right, Math.Max(rule.Wrong, rule.WrongPriority));
        int offset = -lowest * questions;
        int width = ((highest - lowest) * questions) + 1;
        var points = new double[width];
        var next = new double[width];
        points[offset] = 1;
        int min = offset, max = offset;
        for (int c = 0; c < categories.Count; c++)
        {
            double right = rates[c];
            double wrongPriority = (1 - right) * categories[c].PriorityShare;
            double wrong = 1 - right - wrongPriority;
            for (int q = 0; q < categories[c].Quota; q++)
            {
                Array.Clear(next, min + lowest, max - min + highest - lowest + 1);
                for (int p = min; p <= max; p++)
                {
                    double here = points[p];
                    if (here == 0)
                    {
                        continue;
                    }

                    next[p + rule.Right] += here * right;
                    next[p + rule.Wrong] += here * wrong;
                    next[p + rule.WrongPriority] += here * wrongPriority;
                }

                (points, next) = (next, points);
                min += lowest;
                max += highest;
            }
        }

        double pass = 0;
        for (int p = Math.Max(min, rule.PassMark + offset); p <= max; p++)
        {
            pass += points[p];
        }

        return Math.Clamp(pass, 0, 1);
    }

    private static double SampleBeta(Random random, double a, double b)
    {
        double x = SampleGamma(random, a);
        double y = SampleGamma(random, b);
        return x / (x + y);
    }

    // Marsaglia and Tsang's method; shapes here are 1 or more.
    private static double SampleGamma(Random random, double shape)
    {
        double d = shape - (1.0 / 3.0);
        double c = 1.0 / Math.Sqrt(9 * d);
        while (true)
        {
            double x, v;
            do
            {
                x = Normal(random);
                v = 1 + (c * x);
            }
            while (v <= 0);

            v = v * v * v;
            double u = random.NextDouble();
            if (u < 1 - (0.0331 * x * x * x * x) || Math.Log(u) < (0.5 * x * x) + (d * (1 - v + Math.Log(v))))
            {
                return d * v;
            }
        }
    }

    private static double Normal(Random random)
    {
        double u1 = 1 - random.NextDouble();
        double u2 = random.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }
}
