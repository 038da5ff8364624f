namespace Ironyard.Game.Dialogue;

/// <summary>A character's line source: lists of exchanges, one per kind of conversation, in authored order.</summary>
public class ChatScriptable
{
    public List<DiaglogsWithType> Dialogs = new();

    /// <summary>The exchanges of one kind of conversation.</summary>
    public class DiaglogsWithType
    {
        public DialogsType dialogType;
        public List<chat> CurrentDialogs = new();
    }

    /// <summary>One exchange: the line said first and the answer to it.</summary>
#pragma warning disable CS8981 // the record keeps its lower-case name
    public class chat
    {
        public string Dialog = "";
        public string Reply = "";
    }
#pragma warning restore CS8981

    /// <summary>The exchanges of the first entry of <paramref name="type"/>, or null when there is none.</summary>
    public List<chat>? Find(DialogsType type)
    {
        if (Dialogs is null) return null;
        foreach (var entry in Dialogs)
            if (entry is not null && entry.dialogType == type) return entry.CurrentDialogs ?? new List<chat>();
        return null;
    }
}
