namespace Ironyard.Game.Flow;

/// <summary>Steps through the lines of a cutscene dialogue; line 0 is the label's authored text.</summary>
public class Cutscene_Dialog : Component
{
    public Text? dialogtext;
    public string[] message = Array.Empty<string>();
    public int messagecount;

    protected override void Start() => messagecount = 0;

    public void CallNext_Dialog()
    {
        messagecount++;
        if (messagecount < message.Length && dialogtext)
            dialogtext!.text = message[messagecount];
    }
}
