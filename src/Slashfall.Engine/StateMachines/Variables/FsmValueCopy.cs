namespace Slashfall.Engine.StateMachines;

/// <summary>Copies the value of one variable into another of the same kind without boxing.</summary>
public static class FsmValueCopy
{
    /// <summary>False when the kinds differ; the target is then left as it was.</summary>
    public static bool Copy(FsmVariable from, FsmVariable to)
    {
        switch (from, to)
        {
            case (FsmFloat a, FsmFloat b):
                b.Value = a.Value;
                return true;
            case (FsmInt a, FsmInt b):
                b.Value = a.Value;
                return true;
            case (FsmBool a, FsmBool b):
                b.Value = a.Value;
                return true;
            case (FsmString a, FsmString b):
                b.Value = a.Value;
                return true;
            case (FsmVector3 a, FsmVector3 b):
                b.Value = a.Value;
                return true;
            case (FsmQuaternion a, FsmQuaternion b):
                b.Value = a.Value;
                return true;
            case (FsmColor a, FsmColor b):
                b.Value = a.Value;
                return true;
            case (FsmGameObject a, FsmGameObject b):
                b.Value = a.Value;
                return true;
            case (FsmObject a, FsmObject b):
                b.Value = a.Value;
                return true;
            case (FsmVar a, _) when a.Variable is { } inner:
                return Copy(inner, to);
            case (_, FsmVar b) when b.Variable is { } inner:
                return Copy(from, inner);
            case (FsmArray a, FsmArray b):
                b.BoxedValue = a.BoxedValue;
                return true;
            default:
                return false;
        }
    }
}
