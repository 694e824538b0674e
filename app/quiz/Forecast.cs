namespace App.Quiz;

/// <summary>
/// The chance of passing an exam today, with the range it most likely lies in (the 10th and
/// 90th percentiles, all three as fractions), or <see cref="Enough"/> false when too few
/// answers were given for any figure.
/// </summary>
public sealed record Forecast(bool Enough, double Chance, double Low, double High, int Answers, int AnswersNeeded);
