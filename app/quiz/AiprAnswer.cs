namespace App.Quiz;

/// <summary>What the user gave to a question of the officially marked AIPR test.</summary>
public enum AiprAnswer
{
    Juste,
    JeNeSaisPas,
    Faux,
}
