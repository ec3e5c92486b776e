/*
 * Tells the two kinds of animator parameter apart, which decides what may read them.
 */
namespace Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,
}
