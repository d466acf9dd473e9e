/*
 * Feeds single value instructions, written in the Terse notation, through loading and evaluation
 * and checks what they leave behind. The first theory plays an instruction, reads one of its
 * reference fields by reflection, renders the value as text and then compares the evaluation
 * result. The second loads an instruction with bad input inside a container and searches the
 * failures recorded by the host for a fragment of text. Play, LoadFaulty and Host are inherited
 * through ActorTest, and the class keeps no state of its own, so a new case is usually just
 * another data row.
 */
using System.Collections;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

/// <summary>Each case is an instruction with its fields, the field to look at afterwards, its text, and the answer.</summary>
public sealed class ValueInstructionTests : ActorTest
{
    /// <summary>
    /// Attribute arguments must be constants, so this names the false that a row passes as its
    /// fifth argument. Rows that leave the argument out get the default of the succeeds parameter,
    /// which is true.
    /// </summary>
    private const bool Fails = false;

    /// <summary>
    /// Conversions to Int are pinned from two sides: -2.7 must give -2, which rounding would break,
    /// while 0.9999 * 3 = 2.9997 must give 3, which plain truncation would break. Crossed bounds
    /// favour the lower one when the value is below it: origin 2 with min 4 and max 1 gives 4, and
    /// in the vector row 5 is not below 2 but is above 1, so it gives 1. Rows with random
    /// instructions leave a single possible outcome, such as the range from 2 to 2 or a list of one
    /// item, so that they stay repeatable.
    /// </summary>
    [Theory]
    [InlineData("Number1Operation", "method:'Abs', number:Int(-2147483648), result:Int(0)", "result", "-2147483648")]
    [InlineData("Number1Operation", "number:Float(-2.7), result:Int(0)", "result", "-2")]
    [InlineData("Number1Operation", "method:'Clamp01', number:Int(5), result:Float(0)", "result", "1")]
    [InlineData("Number2Operation", "method:'Divide', a:Int(7), b:Int(0), result:Int(9)", "result", "0")]
    [InlineData("Number2Operation", "method:'Divide', a:Int(-2147483648), b:Int(-1), result:Int(9)", "result", "-2147483648")]
    [InlineData("Number2Operation", "method:'Mod', a:Int(-7), b:Int(3), result:Float(9)", "result", "-1")]
    [InlineData("Number2Operation", "method:'Multiply', a:Float(0.9999), b:Int(3), result:Int(0)", "result", "3")]
    [InlineData("Number2Operation", "method:'Subtract', a:Float(0), b:Int(3), result:Int(0)", "result", "-3")]
    [InlineData("Number2Operation", "a:Int(7), b:Int(7), result:Int(0), minMaxEnabled:true, min:0, max:4.9", "result", "4")]
    [InlineData("NumberComparison", "a:Int(1), b:Int(2), tolerance:5, result:true", "result", "False", Fails)]
    [InlineData("NumberComparison", "a:Float(1.005), b:Int(1), tolerance:0.01, result:false", "result", "True")]
    [InlineData("NumberLerp", "method:'LerpAngle', from:350, to:10, percent:0.5, result:0", "result", "360")]
    [InlineData("NumberLerp", "method:'InverseLerp', from:0, to:10, percent:0, result:2.5", "percent", "0.25")]
    [InlineData("NumberMinMaxOperation", "origin:Int(2), min:Int(4), max:Int(1), result:Int(0)", "result", "4")]
    [InlineData("NumberMinMaxOperation", "origin:Float(9), min:Int(0), max:Float(3.5), result:Int(0)", "result", "3")]
    [InlineData("MultiNumberOperation", "method:'Max', numbers:IntList([-3,-5]), result:0", "result", "-3")]
    [InlineData("MultiNumberOperation", "method:'Average', numbers:IntList([1,2]), result:0", "result", "1")]
    [InlineData("MultiNumberOperation", "method:'Random', numbers:FloatList([4]), result:0", "result", "4")]
    [InlineData("Bool1Operation", "method:'Flip', boolVal:true, alwaysSuccess:false", "boolVal", "False", Fails)]
    [InlineData("Bool2Operation", "method:'NAND', a:false, alwaysSuccess:false", "a", "True")]
    [InlineData("BoolComparison", "method:'NotEquals', a:false, b:false, result:true", "result", "False", Fails)]
    [InlineData("ColorLerp", "method:'Perceptual', from:[0,0,0,0.2], to:[1,1,1,0.8], percent:0.5, result:'#000000'",
        "result", "#202020FF")]
    [InlineData("Vector1Operation", "method:'Magnitude', vec:Vector2([3,4]), resultFloat:0", "resultFloat", "5")]
    [InlineData("Vector2FloatOperation", "method:'Distance', a:Vector2([1,2]), b:Vector3([1,5,9]), resultFloat:0",
        "resultFloat", "3")]
    [InlineData("Vector2Operation", "method:'Divide', a:Vector3(1), b:Vector2([0,2]), resultVec:Vector2(9)",
        "resultVec", "(0.00, 0.50)")]
    [InlineData("Vector2Operation", "method:'Reflect', a:Vector2([1,-1]), b:Vector2([0,2]), resultVec:Vector2(0)",
        "resultVec", "(1.00, 7.00)")]
    [InlineData("VectorMinMaxOperation", "origin:[5,-5,0.5,9], min:0, max:1, isOperateY:false, result:0",
        "result", "(1.00, -5.00, 0.50, 1.00)")]
    [InlineData("VectorSetXYZW", "y:9, z:9, target:Vector2([1,2])", "target", "(1.00, 9.00)")]
    [InlineData("Quaternion2Operation", "a:[0,0,0,1], b:[0,0,0,-1], result:9", "result", "0")]
    [InlineData("QuaternionVecOperation", "left:[0,0,180], right:Vector2([1,2]), result:Vector2(0)", "result", "(-1.00, -2.00)")]
    [InlineData("StringFormat", "format:'{0}-{1}', list:[Int(3), String(null)], result:''", "result", "3-")]
    [InlineData("StringFormat", "format:'{2}', list:[Int(3)], result:'old', successAnyway:false", "result", "old", Fails)]
    [InlineData("StringConcat", "str:'ab', target:Int(5), targetAsPrefix:true, result:''", "result", "5ab")]
    [InlineData("StringJoin", "list:IntList([1,2]), separator:'+', result:''", "result", "1+2")]
    [InlineData("StringSplit", "source:'a--b-', separator:'-', result:['old']", "result", "a,,b,")]
    [InlineData("StringSubStr", "str:'hello', startIndex:3, length:10, clampLength:true, result:''", "result", "lo")]
    [InlineData("StringReplace", "str:'a.b', from:'.', fromIsRegex:true, replacement:'<$0>'", "str", "<a><.><b>")]
    [InlineData("FloatToString", "number:3.14159, precision:2, target:''", "target", "3.14")]
    [InlineData("VariableEquals", "a:Int(1), b:Float(1), result:true", "result", "False", Fails)]
    [InlineData("ListAdd", "list:IntList([1,2]), item:Int(9), insertIndex:0", "list", "9,1,2")]
    [InlineData("ListRemove", "list:IntList([1,2,1]), item:Int(1)", "list", "2,1")]
    [InlineData("ListRemoveAt", "list:IntList([1,2]), index:-4, clampIndex:true", "list", "2")]
    [InlineData("ListRemoveAt", "list:IntList([]), index:-4, clampIndex:true", "list", "", Fails)]
    [InlineData("ListIndexOf", "list:IntList([3,5]), item:Int(7), result:0, successAnyway:true", "result", "-1")]
    [InlineData("ListContains", "list:Int(3), item:Int(3), result:true", "result", "False", Fails)]
    [InlineData("ListGetItem", "list:IntList([3]), index:1, result:Int(9)", "result", "9", Fails)]
    [InlineData("ListGetItem",
        "list:IntList([3]), randomize:true, randomizer:{'$type':'ItemFromListRandomizerInt'}, result:Int(9)",
        "result", "3")]
    [InlineData("ListSetItem", "list:IntList([3]), value:Int(4), randomizer:{}", "list", "4")]
    [InlineData("ListSort", "list:IntList([3,1,2]), reverseAfterSort:true", "list", "3,2,1")]
    [InlineData("ListCopy", "list:IntList([1,2]), result:IntList([])", "result", "1,2")]
    [InlineData("GetMapKeys", "map:IntMap({b:1, a:2}), result:['old']", "result", "b,a")]
    [InlineData("MapToList", "map:IntMap({b:1, a:2}), result:IntList([9])", "result", "1,2")]
    [InlineData("MathExpression", "expression:'x + 2.5', bb1:'#Actor:SimplyBlackboard', result:Int(0)", "result", "2")]
    [InlineData("Bool2Operation", "method:'AND', a:false, alwaysSuccess:false", "a", "False", Fails)]
    [InlineData("Bool2Operation", "method:'NAND', a:true, b:true, alwaysSuccess:true", "a", "False")]
    [InlineData("BoolComparison", "method:5, a:true, b:true, result:false", "result", "True")]
    [InlineData("ColorLerp", "method:'Classic', from:[0,0,0,0], to:[1,0,0,1], percent:1.5, result:'#000000'",
        "result", "#FF0000FF")]
    [InlineData("ColorLerp", "method:'ClassicUnclamped', from:[0,0,0,0], to:[0.5,0.5,0.5,0.5], percent:2, result:'#000000'",
        "result", "#FFFFFFFF")]
    [InlineData("StringSubStr", "str:'hello', startIndex:6, length:1, result:'x', successAnyway:true", "result", "")]
    [InlineData("StringSubStr", "str:'hello', startIndex:5, length:0, result:'x'", "result", "")]
    [InlineData("StringSplit", "source:'   ', separator:',', result:['old']", "result", "", Fails)]
    [InlineData("StringJoin", "list:StringList(['x','y','z']), separator:', ', result:''", "result", "x, y, z")]
    [InlineData("StringIsEmpty", "str:'  ', result:false", "result", "True")]
    [InlineData("StringReplace", "str:'a.b', from:'.', fromIsRegex:false, replacement:'-'", "str", "a-b")]
    [InlineData("VariableEquals", "a:String('ab'), b:String('ab'), result:false", "result", "True")]
    [InlineData("VariableNotEquals", "a:Int(1), b:Float(1), result:false", "result", "True")]
    [InlineData("Vector1Operation", "method:'Normalized', vec:Vector3([0,0,2]), resultVec:Vector3(9)",
        "resultVec", "(0.00, 0.00, 1.00)")]
    [InlineData("Vector2FloatOperation", "method:'Angle', a:Vector2([1,0]), b:Vector2([0,2]), resultFloat:0", "resultFloat", "90")]
    [InlineData("Vector2FloatOperation", "method:'Angle', a:Vector2([0,1]), b:Vector3([0,0,1]), resultFloat:9",
        "resultFloat", "0")]
    [InlineData("Vector2FloatOperation", "method:'Angle', a:Vector3([1e-8,0,0]), b:Vector3([0,1e-8,0]), resultFloat:9",
        "resultFloat", "0")]
    [InlineData("Vector2Operation", "method:'Divide', a:Vector3(1), b:Vector3([0,2,1]), resultVec:Vector3(9)",
        "resultVec", "(0.00, 0.50, 1.00)")]
    [InlineData("Vector2Operation", "method:'Cross', a:Vector3([1,0,0]), b:Vector2([0,1]), resultVec:Vector3(9)",
        "resultVec", "(0.00, 0.00, 1.00)")]
    [InlineData("Vector2Operation", "method:'Project', a:Vector3(1), b:Vector3(0), resultVec:Vector3(9)",
        "resultVec", "(0.00, 0.00, 0.00)")]
    [InlineData("Vector2Operation", "method:'ProjectOnPlane', a:Vector3(1), b:Vector3(0), resultVec:Vector4(9)",
        "resultVec", "(1.00, 1.00, 1.00, 0.00)")]
    [InlineData("VectorLerp", "method:'Slerp', from:[1,0,0,5], to:[0,2,0,5], percent:9, result:0", "result",
        "(0.00, 2.00, 0.00, 0.00)")]
    [InlineData("VectorLerp", "method:9, from:[1,0,0,5], to:[0,2,0,5], percent:1, result:[7,7,7,7]", "result",
        "(7.00, 7.00, 7.00, 7.00)")]
    [InlineData("VectorSetValue", "val:Vector2([1,2]), target:Vector4(9)", "target", "(1.00, 2.00, 0.00, 0.00)")]
    [InlineData("VectorSetXYZW", "y:9, target:Vector3([1,2,3])", "target", "(1.00, 9.00, 3.00)")]
    [InlineData("VectorMinMaxOperation", "origin:[5,-5,0.5,9], min:2, max:1, result:0", "result", "(1.00, 2.00, 2.00, 1.00)")]
    [InlineData("Quaternion1Operation", "method:'Normalize', quat:[0,0,0,0]", "quat", "(0.00000, 0.00000, 0.00000, 1.00000)")]
    [InlineData("Quaternion2Operation", "method:'Dot', a:[0,0,0,1], b:[0,0,0,-1], result:9", "result", "-1")]
    [InlineData("Quaternion2Operation", "method:'RotateTowards', a:[0,0,0,1], b:[0,0,0,-1], maxDeg:0, resultQuat:[1,0,0,0]",
        "resultQuat", "(0.00000, 0.00000, 0.00000, -1.00000)")]
    [InlineData("QuaternionFromEuler", "eulerAngle:[90,90,0], target:[0,0,0,1]", "target", "(0.50000, 0.50000, -0.50000, 0.50000)")]
    [InlineData("Quaternion2Vec3Operation", "method:'LookRotation', a:[1,0,0], b:[0,1,0], result:[0,0,0,1]", "result",
        "(0.00000, 0.70711, 0.00000, 0.70711)")]
    [InlineData("Quaternion2Vec3Operation", "a:[1,0,0], b:[0,1,0], result:[0,0,0,1]", "result", "(0.00000, 0.00000, 0.70711, 0.70711)")]
    [InlineData("ListAdd", "list:IntList([1,2]), item:Int(9), insertIndex:2", "list", "1,2,9")]
    [InlineData("ListIndexOf", "list:IntList([3,5,5]), item:Int(5), result:0", "result", "1")]
    [InlineData("ListContains", "list:IntList([3,5]), item:Int(7), result:true, successAnyway:true", "result", "False")]
    [InlineData("ListRemove", "list:IntList([1,2]), item:Int(9)", "list", "1,2", Fails)]
    [InlineData("ListRemoveAt", "list:IntList([1,2,3]), index:3", "list", "1,2,3", Fails)]
    [InlineData("ListRemoveAt", "list:IntList([1,2,3]), index:3, clampIndex:true", "list", "1,2")]
    [InlineData("ListReverse", "list:IntList([1,2,3,4,5])", "list", "5,4,3,2,1")]
    [InlineData("ListGetFirstItem", "list:IntList([4,5]), result:Int(0)", "result", "4")]
    [InlineData("ListShuffle", "list:IntList([7])", "list", "7")]
    [InlineData("FloatToString", "number:3.14159, precision:-1, target:'old'", "target", "old")]
    [InlineData("GetMapSize", "map:IntMap({b:1, a:2}), result:0", "result", "2")]
    [InlineData("RandomValue", "result:Float(0), randomizer:{'$type':'FloatRangeRandomizer', minInclusive:2, maxInclusive:2}",
        "result", "2")]
    [InlineData("RandomValue", "result:Int(0), randomizer:{'$type':'IntRangeRandomizer', minInclusive:5, maxExclusive:6}",
        "result", "5")]
    [InlineData("RandomValue", "result:Bool(true), randomizer:{'$type':'SimplePossibility', possibility:-0.5}", "result", "False")]
    [InlineData("RandomValue", "result:Bool(false), randomizer:{'$type':'AdvancedPossibility', possibility:1}", "result", "True")]
    [InlineData("RandomValue",
        "result:Color('#FFFFFF00'), randomizer:{'$type':'ColorHSVRandomizer', valueRange:[0,0], alphaRange:[1,1]}",
        "result", "#000000FF")]
    [InlineData("RandomValue", "result:Float(7)", "result", "7", Fails)]
    [InlineData("KeyboardEvent", "key:'', eventType:'DownAndHold', result:true", "result", "False", Fails)]
    [InlineData("SetMainCamera", "result:Component(null)", "result", "", Fails)]
    public void An_instruction_writes_its_outcome(
        string name, string fields, string output, string expected, bool succeeds = true)
    {
        // Terse expands typed handles first and quotes bare keys second, because the expansion
        // itself adds a bare value key. So a:Int(7) becomes {'$type':'IntRef', value:7} after the
        // first pass, and both a and value are quoted in the second, before single quotes turn
        // into double ones. The instruction name gets the prefix IN_ to form its type. A handle
        // cannot contain parentheses, since its pattern stops at them.
        var instruction = Play(Terse.Instruction(name, fields)).instruction!;

        // GetField without binding flags finds public fields only, so the output column must match
        // a public field name exactly, and that field must hold a VariableReferenceBase. The field
        // need not be called result: InverseLerp reads result 2.5 on the scale from 0 to 10 and
        // writes 0.25 to percent, and the list rows look at the list that was changed in place.
        var value = ((VariableReferenceBase)instruction.GetType().GetField(output)!.GetValue(instruction)!).RawValue;
        // The expected column is text, so values of different types share one comparison. Lists
        // are joined with commas and empty items stay visible: splitting 'a--b-' at '-' gives a,
        // an empty item, b and another empty item, hence 'a,,b,'. Colours go through Color32 to
        // become bytes in hexadecimal; the var pattern there only names the converted value and
        // matches whatever it is. A null value prints as an empty string, just as an empty list
        // does, so an empty expectation does not tell the two apart.
        Assert.Equal(expected, value switch
        {
            IList items => string.Join(',', items.Cast<object>()),
            Color colour => (Color32)colour is var c ? $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}" : "",
            _ => $"{value}",
        });
        // Value and result are separate promises, because a failing instruction may still write.
        // Comparing 1 with 2 writes False and fails, and the tolerance of 5 does not help two Int
        // operands. StringFormat with '{2}' and one argument fails but must leave 'old' in place,
        // whereas splitting blanks fails and empties the list. With successAnyway a missing item
        // still succeeds, as in ListIndexOf, which writes -1.
        Assert.Equal(succeeds.ToResult(), instruction.EvalResult);
    }

    /// <summary>
    /// The last column is a fragment of the reported text, so the Chinese ones must match the
    /// runtime messages character for character. The StringReplace row repeats nested alternatives
    /// over forty letters and then meets a '!', which forces exponential backtracking; it can only
    /// finish because matching is cut off by a timeout. The two DebugLogFormat rows mark the edge
    /// of the argument list: '{3}' is accepted and prints nothing for an unset variable, giving
    /// 'a-', while '{4}' lies beyond it and raises a FormatException.
    /// </summary>
    [Theory]
    [InlineData("ListGetSize", "list:IntList([]), result:{value:0, readOnly:true}", "变量result无法满足可写的要求")]
    [InlineData("Number2Operation", "a:Int(1), b:Bool(true), result:Int(0)", "b: $BoolRef, is neither InfRef nor FloatRef")]
    [InlineData("Vector2Operation", "a:Vector2(1), b:Int(1)", "b仅支持Vector2/3/4")]
    [InlineData("StringReplace",
        "str:'aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!', from:'^(a|aa|a*)+$', fromIsRegex:true, replacement:''",
        "Timeout")]
    [InlineData("MathExpression", "expression:'y', bb3:'#Actor:SimplyBlackboard', result:Int(0)", "该黑板不存在key：y")]
    [InlineData("TransformLookAt", "worldPosition:0", "实际类型NULL")]
    [InlineData("DebugLogFormat", "logLevel:'Exception', format:'{4}', var1:'a'", "FormatException")]
    [InlineData("DebugLogFormat", "logLevel:'Exception', format:'{0}-{3}', var1:'a'", "a-")]
    [InlineData("DebugLog", "logLevel:'Error', strContent:'boom'", "boom")]
    [InlineData("Vector1Operation", "method:'Normalized', vec:Vector3(1), resultVec:Vector2(0)", "resultVec")]
    [InlineData("QuaternionVecOperation", "left:[0,0,0,1], right:Float(1), result:Vector2(0)", "right变量只支持Vector2/3/4")]
    [InlineData("MultiBoolComparison", "bools:StringList([]), result:false", "不支持的变量类型")]
    [InlineData("ListSort", "list:Int(3)", "不支持的变量类型：")]
    [InlineData("BlackboardSetVariable", "source:Int(1), target:'#Actor:SimplyBlackboard', variableName:'X'", "中找到名为\"X\"的变量")]
    public void A_mistake_is_reported(string name, string fields, string message)
    {
        // Two dollar signs make single braces literal JSON here and double braces an
        // interpolation. Terse.Instruction returns members without enclosing braces, so the
        // template has to supply the pair around them.
        LoadFaulty($$"""
            { "$type": "OneLineLogicContainer", "logicUnit": { "instruction": { {{Terse.Instruction(name, fields)}} } } }
            """);

        // One matching failure is enough, and further failures do not matter. The search covers
        // the whole text of a failure rather than its Message alone.
        Assert.Contains(Host.Failures, failure => failure.ToString().Contains(message));
    }
}
