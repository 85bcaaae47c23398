namespace Zelmar.Localization;

public static partial class Strings
{
    // ---- the first-launch practice round ----

    public static readonly Phrase PracticeTitle = new("جولة تدريبية", "Practice round");
    public static readonly Phrase PracticeHint = new("مرّر البطاقة التي يشير إليها السهم، واطلب الجولة حين تجمع أربعاً متشابهة", "Pass the card the arrow points at, and claim the round once you hold four alike");
    public static readonly Phrase PracticeResultTitle = new("أحسنت!", "Well played!");
    public static readonly Phrase PracticeResultLine = new("ربحت جولتك الأولى. حان وقت اللعب الحقيقي!", "You won your first round. Time to play for real!");
}
