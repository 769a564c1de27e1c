-- A pattern that backtracks over every split of a long subject: the interpreter's matcher takes minutes.
function Scene()
    local s = string.rep("a", 20000)
    local found = string.find(s, ".-.-.-.-b") -- stops here
end
