/*
 * Checks the exam forecast at two levels. PassProbability takes known success rates, so its
 * results are compared with exact figures; Compute works from counts of right and asked answers,
 * so it is checked for its threshold, its ordering and its repeatability. Operator30 and AppExam
 * build the categories and the marking rule, while Binomial works out one expected value apart
 * from the code under test.
 */
using App.Quiz;

namespace App.Tests.Quiz;

public sealed class ReadinessForecastTests
{
    private static readonly ExamRule Operator = ExamRule.Aipr(30);

    public static TheoryData<bool, int, double, double> ExactCases => new()
    {
        // One point a right answer, pass at 5 of 6, each right one time in two: 7 ways in 64.
        { false, 6, 0.5, 7.0 / 64 },
        { false, 6, 1.0, 1.0 },
        { true, 30, 0.0, 0.0 },
        // Operator marking without priority questions: 36 points of 60 allow at most 8 wrong (60 − 3 × 8).
        { true, 30, 0.8, Binomial(30, 0.2, atMost: 8) },
    };

    [Theory]
    [MemberData(nameof(ExactCases))]
    public void The_pass_probability_of_a_given_rate_is_computed_exactly(bool aipr, int questions, double rate, double expected)
    {
        var rule = aipr ? ExamRule.Aipr(questions) : AppExam(questions);
        var category = new ForecastCategory(1, questions, 0, 0);

        Assert.Equal(expected, ReadinessForecast.PassProbability([category], [rate], rule), 12);
    }

    [Fact]
    public void A_priority_share_weighs_the_wrong_answers_with_the_heavier_penalty()
    {
        // Two questions, each right one time in two, passed from 1 point: one right and one wrong
        // pass (2 − 1) unless the wrong one is a priority question (2 − 5).
        var loose = new ExamRule(2, -1, -5, 1);
        double plain = ReadinessForecast.PassProbability([new ForecastCategory(1, 2, 0, 0, 0)], [0.5], loose);
        double priority = ReadinessForecast.PassProbability([new ForecastCategory(1, 2, 0, 0, 1)], [0.5], loose);

        // Two right make 4 points, one of each makes 1 and two wrong make −2, so three of the four
        // equally likely outcomes pass.
        Assert.Equal(0.75, plain, 12);
        // With a share of 1 a wrong answer costs 5, so one of each gives −3 and only two right
        // answers pass.
        Assert.Equal(0.25, priority, 12);
    }

    [Fact]
    public void Fewer_answers_than_one_exam_give_no_figure()
    {
        Assert.False(ReadinessForecast.Compute(Operator30(bon: 0, pose: 0), Operator).Enough);

        // 9 + 10 + 10 = 29 answers, one short of the exam's 30 questions; the last case adds that
        // one to the first category.
        var justShort = ReadinessForecast.Compute([new(26, 3, 5, 9), new(27, 12, 5, 10), new(28, 15, 5, 10)], Operator);
        Assert.False(justShort.Enough);
        Assert.Equal((29, 30), (justShort.Answers, justShort.AnswersNeeded));
        Assert.True(ReadinessForecast.Compute([new(26, 3, 5, 10), new(27, 12, 5, 10), new(28, 15, 5, 10)], Operator).Enough);
    }

    [Fact]
    public void A_user_right_on_every_question_is_above_ninety_five_percent_and_the_figures_are_the_same_each_time()
    {
        var categories = Operator30(bon: 30, pose: 30, priorityShare: 0.25);

        var forecast = ReadinessForecast.Compute(categories, Operator);

        Assert.True(forecast.Enough);
        Assert.True(forecast.Chance > 0.95, $"chance {forecast.Chance}");
        Assert.True(forecast.Low <= forecast.Chance && forecast.Chance <= forecast.High);
        // The same input must give an equal forecast, so a random draw that differed between calls
        // would fail here.
        Assert.Equal(forecast, ReadinessForecast.Compute(categories, Operator));
    }

    [Fact]
    public void A_category_always_missed_costs_more_the_more_questions_the_exam_draws_from_it()
    {
        // A 30-question app exam (pass at 25 right); every category answered 40 times.
        ForecastCategory Category(int cat, int quota, double rate) => new(cat, quota, (int)(40 * rate), 40);
        var balanced = new[] { Category(1, 5, 0.85), Category(2, 1, 0.85), Category(3, 24, 0.85) };
        // The pass mark is 30 − 30 / 6 = 25, so missing these five leaves no room for another
        // error, while missing one leaves room for four.
        var missedFive = new[] { Category(1, 5, 0), Category(2, 1, 0.85), Category(3, 24, 0.85) };
        var missedOne = new[] { Category(1, 5, 0.85), Category(2, 1, 0), Category(3, 24, 0.85) };
        var rule = AppExam(30);

        double chanceBalanced = ReadinessForecast.Compute(balanced, rule).Chance;
        double chanceMissedFive = ReadinessForecast.Compute(missedFive, rule).Chance;
        double chanceMissedOne = ReadinessForecast.Compute(missedOne, rule).Chance;

        Assert.True(chanceMissedFive < chanceMissedOne, $"{chanceMissedFive} vs {chanceMissedOne}");
        Assert.True(chanceMissedOne < chanceBalanced, $"{chanceMissedOne} vs {chanceBalanced}");
        Assert.True(chanceMissedFive < chanceBalanced / 4, $"{chanceMissedFive} vs {chanceBalanced}");
    }

    [Fact]
    public void The_range_narrows_as_answers_add_up()
    {
        // Both users are right 80% of the time, on 30 answers in all against 300, so only the
        // amount of evidence differs.
        var few = ReadinessForecast.Compute(Operator30(bon: 8, pose: 10), Operator);
        var many = ReadinessForecast.Compute(Operator30(bon: 80, pose: 100), Operator);

        Assert.True(many.High - many.Low < few.High - few.Low, $"{many.Low}-{many.High} vs {few.Low}-{few.High}");
    }

    /// <summary>
    /// The quotas 3 + 12 + 15 add up to Operator's 30 questions. The counts apply to each category,
    /// so the total answered is three times pose.
    /// </summary>
    private static ForecastCategory[] Operator30(int bon, int pose, double priorityShare = 0) =>
        [new(26, 3, bon, pose, priorityShare), new(27, 12, bon, pose, priorityShare), new(28, 15, bon, pose, priorityShare)];

    // The app's exam as this app's profile marks it: at most one error in six questions.
    private static ExamRule AppExam(int questions) => new(1, 0, 0, questions - (questions / 6));

    /// <summary>
    /// Probability of at most atMost events in n independent trials, each of probability p.
    /// </summary>
    private static double Binomial(int n, double p, int atMost)
    {
        double sum = 0;
        for (int k = 0; k <= atMost; k++)
        {
            double ways = 1;
            for (int i = 0; i < k; i++)
            {
                // Builds n choose k; multiplying before dividing keeps each step whole, as in 30,
                // then 30 × 29 / 2 = 435.
                ways = ways * (n - i) / (i + 1);
            }

            sum += ways * Math.Pow(p, k) * Math.Pow(1 - p, n - k);
        }

        return sum;
    }
}
