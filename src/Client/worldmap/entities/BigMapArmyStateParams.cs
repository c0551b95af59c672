/// <summary>What a state of a map army is entered with; its type picks the state.</summary>
public class BigMapArmyStateParams
{
    public eBigMapArmyStateType mStateType;
}
