-- Helpers shared by every chapter script. This file runs once when the story host starts, before any
-- chapter. It may only define values: a story command called here, at the top level, is an error.

-- One dialogue line with the usual defaults: talk animation and speech cloud on.
function Line(who, emotion, textKey, listener, listenerEmotion)
    Say(who, emotion or "default", textKey, listener or "", "", listenerEmotion or "default", "", true, true)
end

-- A whole conversation: { { who, emotion, textKey, listener }, ... } inside one talk window.
function Dialog(lines)
    StartDialog()
    for _, l in ipairs(lines) do
        Line(l[1], l[2], l[3], l[4])
    end
    EndDialog()
end

-- Several actors walking at the same time; the step ends when the last one has arrived.
-- walks: { { who, point, speed }, ... }
function WalkTogether(walks)
    Parallel(function()
        for _, w in ipairs(walks) do
            Walk(w[1], w[2], w[3] or 1, true)
        end
    end)
end

-- A mission of `count` simple actions, each costing the same items on the board.
function SimpleMission(f, num, titleKey, dependencies, count, cost)
    local actions = {}
    for i = 1, count do
        actions[i] = f:SimpleAction()
    end
    return f:Mission(num, titleKey, dependencies, actions, count, cost, {})
end
