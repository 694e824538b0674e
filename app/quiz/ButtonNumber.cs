using Engine.Scenes;

namespace App.Quiz;

/// <summary>A training answer button: tapping it judges the answer shown at position <see cref="myNumber"/> (0 = A).</summary>
public sealed class ButtonNumber : SceneComponent
{
    public int myNumber;

    public void ImClicked()
    {
        var quiz = GetComponentInParent<QCM>();
        if (quiz != null)
        {
            StartTask(quiz.entrainementClicked(myNumber, Object));
        }
    }
}
