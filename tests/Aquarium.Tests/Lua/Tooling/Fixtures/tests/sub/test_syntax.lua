function test_never_runs()
    assert_true(true
end
