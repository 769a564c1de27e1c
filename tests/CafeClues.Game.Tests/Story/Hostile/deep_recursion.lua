-- Plain Lua recursion with no end: the interpreter's own call stack runs out.
function Deep(n)
    return Deep(n + 1) + 1 -- stops here
end

function Scene()
    Deep(1)
end
