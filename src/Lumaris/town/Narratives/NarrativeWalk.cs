namespace Lumaris.Town;

/// <summary>
/// The static walk of a flowchart: which blocks can run from the first one, where each block goes next, and the
/// structural problems a player would hit (a jump to a block that does not exist, an unknown or mistyped variable,
/// a block that runs off its end, a path that never reaches <see cref="EndDialogCommand"/>).
/// </summary>
public static class NarrativeWalk
{
    /// <summary>The blocks a block can continue in: its calls, conditional jumps and menu options.</summary>
    public static IEnumerable<string> Successors(FlowchartBlock block)
    {
        foreach (NarrativeCommand command in block.commands)
        {
            switch (command)
            {
                case CallCommand call:
                    yield return call.targetBlock;
                    break;
                case JumpIfCommand jump:
                    yield return jump.targetBlock;
                    break;
                case MenuCommand menu:
                    yield return menu.targetBlock;
                    break;
            }
        }
    }

    /// <summary>The blocks reachable from the first block, in the order first reached.</summary>
    public static List<FlowchartBlock> ReachableBlocks(Flowchart flowchart)
    {
        var result = new List<FlowchartBlock>();
        if (flowchart?.blocks == null || flowchart.blocks.Count == 0)
        {
            return result;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<FlowchartBlock>();
        queue.Enqueue(flowchart.blocks[0]);
        seen.Add(flowchart.blocks[0].name ?? "");
        while (queue.Count > 0)
        {
            FlowchartBlock block = queue.Dequeue();
            result.Add(block);
            foreach (string target in Successors(block))
            {
                FlowchartBlock next = flowchart.FindBlock(target);
                if (next != null && seen.Add(next.name ?? ""))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return result;
    }

    /// <summary>Commands of the blocks reachable from the first block.</summary>
    public static IEnumerable<NarrativeCommand> ReachableCommands(Flowchart flowchart) =>
        ReachableBlocks(flowchart).SelectMany(b => b.commands);

    /// <summary>
    /// The map changes a narrative makes, read without playing it: the <see cref="ChangeObjectCommand"/>s of the
    /// blocks reachable from the first block, blocks in the order first reached, commands in block order.
    /// </summary>
    public static IEnumerable<ChangeObjectCommand> MapChanges(Flowchart flowchart) =>
        ReachableCommands(flowchart).OfType<ChangeObjectCommand>();

    /// <summary>Whether some reachable command is of type T (a NewDay card in a step, for example).</summary>
    public static bool Holds<T>(Flowchart flowchart) where T : NarrativeCommand => flowchart != null && flowchart.AllCommands().OfType<T>().Any();

    /// <summary>
    /// Whether a block hands control on at its end: its last command ends the narrative, calls another block,
    /// or is a menu (the player picks where to go).
    /// </summary>
    private static bool EndsProperly(FlowchartBlock block)
    {
        if (block.commands.Count == 0)
        {
            return false;
        }

        return block.commands[^1] is EndDialogCommand or CallCommand or MenuCommand;
    }

    /// <summary>The structural problems of one flowchart, each as a readable line; empty when it is sound.</summary>
    public static List<string> Check(Flowchart flowchart)
    {
        var problems = new List<string>();
        if (flowchart == null)
        {
            problems.Add("missing flowchart");
            return problems;
        }

        string who = "flowchart " + flowchart.name + ": ";
        if (string.IsNullOrEmpty(flowchart.name))
        {
            problems.Add("a flowchart has no name");
        }

        if (flowchart.blocks == null || flowchart.blocks.Count == 0)
        {
            problems.Add(who + "has no block");
            return problems;
        }

        foreach (var group in flowchart.blocks.GroupBy(b => b.name ?? "").Where(g => g.Count() > 1))
        {
            problems.Add(who + "two blocks are named '" + group.Key + "'");
        }

        foreach (var group in flowchart.variables.GroupBy(v => v.key ?? "").Where(g => g.Count() > 1))
        {
            problems.Add(who + "two variables are named '" + group.Key + "'");
        }

        foreach (FlowchartVariable variable in flowchart.variables)
        {
            if (!variable.IsValidValue(variable.value))
            {
                problems.Add(who + "variable " + variable.key + " starts with '" + variable.value + "', not a " + variable.type);
            }
        }

        foreach (FlowchartBlock block in flowchart.blocks)
        {
            string where = who + "block " + block.name + ": ";
            block.commands ??= new List<NarrativeCommand>();
            for (int i = 0; i < block.commands.Count; i++)
            {
                NarrativeCommand command = block.commands[i];
                if (command is EndDialogCommand && i < block.commands.Count - 1)
                {
                    problems.Add(where + "commands after EndDialog never run");
                }

                if (command is CallCommand && i < block.commands.Count - 1)
                {
                    problems.Add(where + "commands after a Call never run");
                }

                if (command is MenuCommand && i < block.commands.Count - 1 && block.commands[i + 1] is not MenuCommand)
                {
                    problems.Add(where + "a menu must end its block");
                }

                CheckCommand(flowchart, command, where, problems);
            }

            foreach (string target in Successors(block))
            {
                if (flowchart.FindBlock(target) == null)
                {
                    problems.Add(where + "goes to a block that does not exist: '" + target + "'");
                }
            }
        }

        if (!string.IsNullOrEmpty(flowchart.skipBlock) && flowchart.FindBlock(flowchart.skipBlock) == null)
        {
            problems.Add(who + "the skip goes to a block that does not exist: '" + flowchart.skipBlock + "'");
        }

        List<FlowchartBlock> reachable = ReachableBlocks(flowchart);
        foreach (FlowchartBlock block in reachable)
        {
            if (!EndsProperly(block))
            {
                problems.Add(who + "block " + block.name + " runs off its end without EndDialog");
            }
        }

        // From every reachable block some path must reach an EndDialog, or the narrative could never finish.
        var ending = new HashSet<string>(reachable.Where(b => b.commands.OfType<EndDialogCommand>().Any()).Select(b => b.name), StringComparer.Ordinal);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (FlowchartBlock block in reachable)
            {
                if (!ending.Contains(block.name) && Successors(block).Any(ending.Contains))
                {
                    ending.Add(block.name);
                    grew = true;
                }
            }
        }

        foreach (FlowchartBlock block in reachable.Where(b => !ending.Contains(b.name)))
        {
            problems.Add(who + "block " + block.name + " can never reach EndDialog");
        }

        return problems;
    }

    private static void CheckCommand(Flowchart flowchart, NarrativeCommand command, string where, List<string> problems)
    {
        switch (command)
        {
            case JumpIfCommand jump:
                CheckVariableValue(flowchart, jump.variable, jump.value, where, problems);
                if (jump.compare is CompareOperator.Less or CompareOperator.Greater)
                {
                    FlowchartVariable v = flowchart.GetVariable(jump.variable);
                    if (v != null && v.type is not (VariableType.Integer or VariableType.Float))
                    {
                        problems.Add(where + "compares " + jump.variable + " by size, but it is a " + v.type);
                    }
                }

                break;
            case SetVariableCommand set:
                CheckVariableValue(flowchart, set.variable, set.value, where, problems);
                if (set.operation == SetOperator.Add)
                {
                    FlowchartVariable v = flowchart.GetVariable(set.variable);
                    if (v != null && v.type is not (VariableType.Integer or VariableType.Float))
                    {
                        problems.Add(where + "adds to " + set.variable + ", but it is a " + v.type);
                    }
                }

                break;
            case SayCommand say when string.IsNullOrEmpty(say.character):
                problems.Add(where + "a line has no character");
                break;
            case PortraitCommand portrait when string.IsNullOrEmpty(portrait.character):
                problems.Add(where + "a portrait command has no character");
                break;
            case ChangeObjectCommand change when string.IsNullOrEmpty(change.UniqueId) || string.IsNullOrEmpty(change.StateId):
                problems.Add(where + "a ChangeObject names no element or no state");
                break;
            case MenuCommand menu when string.IsNullOrEmpty(menu.text):
                problems.Add(where + "a menu option has no text");
                break;
        }
    }

    private static void CheckVariableValue(Flowchart flowchart, string key, string value, string where, List<string> problems)
    {
        FlowchartVariable variable = flowchart.GetVariable(key);
        if (variable == null)
        {
            problems.Add(where + "uses the unknown variable '" + key + "'");
            return;
        }

        if (!variable.IsValidValue(value))
        {
            problems.Add(where + "gives " + key + " the value '" + value + "', not a " + variable.type);
        }
    }
}
