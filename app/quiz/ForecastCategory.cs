namespace App.Quiz;

/// <summary>
/// A test category as the readiness forecast sees it: the questions an exam draws from it, the
/// answers given to its questions so far (right and asked, over every time each was asked) and
/// the share of its questions that are priority questions.
/// </summary>
public sealed record ForecastCategory(int Category, int Quota, int Bon, int Pose, double PriorityShare = 0);
