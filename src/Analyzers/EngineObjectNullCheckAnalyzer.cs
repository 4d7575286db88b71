using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Rickshaw.Analyzers;

/// <summary>
/// Reports null tests on engine objects that skip the engine's own equality. A destroyed object compares
/// equal to null only through <c>EngineObject</c>'s operators; <c>is null</c>, <c>?.</c>, <c>??</c> and
/// <c>??=</c> look at the reference alone and see a destroyed object as alive.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullCheckAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "RKS001";
    public const string EngineObjectName = "Rickshaw.Platform.EngineObject";

    public static readonly DiagnosticDescriptor Rule = new(
        Id,
        title: "Null test that skips the engine object's destroyed check",
        messageFormat: "'{0}' on '{1}', an engine object, sees a destroyed object as alive: use '== null', '!= null' or 'if (obj)' (or ReferenceEquals for a deliberate reference test)",
        category: "Correctness",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Engine objects compare equal to null once destroyed, through their overloaded == and != and their "
            + "conversion to bool. Pattern null tests and the null-conditional and null-coalescing operators test the "
            + "reference only, so they treat a destroyed object as present.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectName);
            if (engineObject is null) return;
            var check = new Checker(engineObject);
            start.RegisterOperationAction(check.ConstantPattern, OperationKind.ConstantPattern);
            start.RegisterOperationAction(check.RecursivePattern, OperationKind.RecursivePattern);
            start.RegisterOperationAction(check.ConditionalAccess, OperationKind.ConditionalAccess);
            start.RegisterOperationAction(check.Coalesce, OperationKind.Coalesce);
            start.RegisterOperationAction(check.CoalesceAssignment, OperationKind.CoalesceAssignment);
        });
    }

    private sealed class Checker
    {
        private readonly INamedTypeSymbol _engineObject;

        public Checker(INamedTypeSymbol engineObject) => _engineObject = engineObject;

        /// <summary><c>x is null</c>, <c>x is not null</c>, <c>case null</c>, <c>null =&gt;</c> and null inside larger patterns.</summary>
        public void ConstantPattern(OperationAnalysisContext c)
        {
            var p = (IConstantPatternOperation)c.Operation;
            if (!IsNullLiteral(p.Value) || !IsEngineType(p.InputType)) return;
            Report(c, p, p.Parent is INegatedPatternOperation ? "is not null" : "is null", p.InputType);
        }

        /// <summary><c>x is { }</c>, <c>x is { } y</c> and <c>x is not { }</c>: the empty property pattern is a bare reference test.</summary>
        public void RecursivePattern(OperationAnalysisContext c)
        {
            var p = (IRecursivePatternOperation)c.Operation;
            if (!p.DeconstructionSubpatterns.IsEmpty || !p.PropertySubpatterns.IsEmpty) return;
            if (!IsEngineType(p.InputType) || !SymbolEqualityComparer.Default.Equals(p.MatchedType, p.InputType)) return;
            Report(c, p, p.Parent is INegatedPatternOperation ? "is not { }" : "is { }", p.InputType);
        }

        public void ConditionalAccess(OperationAnalysisContext c)
        {
            var a = (IConditionalAccessOperation)c.Operation;
            if (IsEngineType(a.Operation.Type)) Report(c, a, "?.", a.Operation.Type);
        }

        public void Coalesce(OperationAnalysisContext c)
        {
            var a = (ICoalesceOperation)c.Operation;
            if (IsEngineType(a.Value.Type)) Report(c, a, "??", a.Value.Type);
        }

        public void CoalesceAssignment(OperationAnalysisContext c)
        {
            var a = (ICoalesceAssignmentOperation)c.Operation;
            if (IsEngineType(a.Target.Type)) Report(c, a, "??=", a.Target.Type);
        }

        /// <summary>Reports on the whole <c>x is ...</c> when the pattern is all of it, else on the pattern or operator.</summary>
        private static void Report(OperationAnalysisContext c, IOperation at, string form, ITypeSymbol? type)
        {
            var pattern = at.Parent is INegatedPatternOperation ? at.Parent : at;
            if (pattern.Parent is IIsPatternOperation isPattern) at = isPattern;
            c.ReportDiagnostic(Diagnostic.Create(Rule, at.Syntax.GetLocation(), form,
                type?.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)));
        }

        private static bool IsNullLiteral(IOperation value)
        {
            while (value is IConversionOperation conv && conv.IsImplicit) value = conv.Operand;
            return value.ConstantValue.HasValue && value.ConstantValue.Value is null;
        }

        /// <summary>True for EngineObject, anything derived from it, and type parameters constrained to one.</summary>
        private bool IsEngineType(ITypeSymbol? type)
        {
            if (type is ITypeParameterSymbol tp)
            {
                foreach (var constraint in tp.ConstraintTypes)
                    if (IsEngineType(constraint)) return true;
                return false;
            }
            for (var t = type; t is not null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, _engineObject)) return true;
            return false;
        }
    }
}
